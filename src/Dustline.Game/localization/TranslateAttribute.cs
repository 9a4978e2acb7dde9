namespace Dustline.Game.Localization;

/// <summary>
/// Marks a static string field or property whose text is replaced by its translation once, at
/// start-up. The field must be writable: a constant is skipped, a read-only field cannot be set.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class TranslateAttribute : Attribute
{
}
