using Dustline.Engine.UI;

namespace Dustline.Game.Publisher.Translation;

/// <summary>Which UI component types carry translatable text, and the public member that holds it.</summary>
public sealed class TranslatorConfig
{
    public TranslatorConfig(IEnumerable<KeyValuePair<Type, string>> type2Property)
    {
        var map = new OrderedDictionary<Type, string>();
        foreach (var (type, member) in type2Property) map[type] = member;
        Type2Property = new System.Collections.ObjectModel.ReadOnlyDictionary<Type, string>(map);
    }

    /// <summary>Component type → member name, in the order the components are translated.</summary>
    public IReadOnlyDictionary<Type, string> Type2Property { get; }

    /// <summary>
    /// The configuration in use: the UI has one text component, <see cref="Text"/>, which covers
    /// plain and rich text alike and keeps its string in the property <c>Content</c>.
    /// </summary>
    public static TranslatorConfig CreateDefault() =>
        new([new KeyValuePair<Type, string>(typeof(Text), nameof(Text.Content))]);
}
