using System.Reflection;
using Dustline.Engine;

namespace Dustline.Game.Publisher.Translation;

/// <summary>Translation of a scene object's own text components, and of a string.</summary>
public static class TranslatorExtension
{
    /// <summary>
    /// Translates the text of every configured component type that the object itself carries
    /// (its children are not searched). Nothing happens for a missing object.
    /// </summary>
    /// <exception cref="InvalidOperationException">"Invalid Type:…" when the configuration names a member the type lacks.</exception>
    public static void Translate(this SceneObject? obj) => Translate(obj, TranslatorManager.Config);

    internal static void Translate(SceneObject? obj, TranslatorConfig config)
    {
        if (obj is null || obj.IsDestroyed) return;
        foreach (var (type, memberName) in config.Type2Property)
        {
            var component = FirstOfType(obj, type);
            if (component is null) continue;
            var member = type.GetMember(memberName, BindingFlags.Public | BindingFlags.Instance).FirstOrDefault(m => m is FieldInfo or PropertyInfo)
                ?? throw new InvalidOperationException(string.Format("Invalid Type:{0}", type.FullName));
            switch (member)
            {
                case FieldInfo field:
                    if (field.GetValue(component) is string fieldText) field.SetValue(component, TranslatorManager.GetString(obj.Engine, fieldText));
                    break;
                case PropertyInfo property:
                    if (property.CanRead && property.CanWrite && property.GetValue(component) is string propertyText)
                        property.SetValue(component, TranslatorManager.GetString(obj.Engine, propertyText));
                    break;
            }
        }
    }

    /// <summary>The translation of a whole text (see <see cref="TranslatorManager.GetString(string?)"/>).</summary>
    public static string? Translate(this string? text) => TranslatorManager.GetString(text);

    private static Component? FirstOfType(SceneObject obj, Type type)
    {
        foreach (var c in obj.Components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }
}
