namespace Dustline.Engine;

/// <summary>Named resources packaged with the game (translation table, templates, fonts).</summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Func<string>> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<byte[]>> binaries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);

    public void AddText(string name, string text) => texts[name] = () => text;
    public void AddText(string name, Func<string> loader) => texts[name] = loader;
    public void AddBytes(string name, Func<byte[]> loader) => binaries[name] = loader;

    /// <summary>The named text, or null when no such resource exists.</summary>
    public string? LoadText(string name) => texts.TryGetValue(name, out var load) ? load() : null;

    public byte[]? LoadBytes(string name) => binaries.TryGetValue(name, out var load) ? load() : null;

    /// <summary>Registers an object template (a banner, a panel) to be instantiated by name.</summary>
    public void AddTemplate(string name, ObjectTemplate template) => templates[name] = template;

    /// <summary>The named template, or null when no such resource exists.</summary>
    public ObjectTemplate? LoadTemplate(string name) => templates.GetValueOrDefault(name);

    public bool Has(string name) => texts.ContainsKey(name) || binaries.ContainsKey(name) || templates.ContainsKey(name);
}
