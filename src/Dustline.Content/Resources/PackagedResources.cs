using Dustline.Engine;
using Dustline.Game.Publisher.AdEvents;
using Dustline.Game.Publisher.Translation;

namespace Dustline.Content.Resources;

/// <summary>The resources packaged with the game, registered by name with the engine before the first scene.</summary>
public static class PackagedResources
{
    public static void Register(ResourceStore resources)
    {
        resources.AddText(TranslatorManager.FilePath, () => ReadEmbedded("translation.txt"));
        resources.AddTemplate(Notification.TemplateName, NotificationBanner.Template);
    }

    private static string ReadEmbedded(string file)
    {
        string name = $"Dustline.Content.Resources.{file}";
        using var stream = typeof(PackagedResources).Assembly.GetManifestResourceStream(name)
            ?? throw new FileNotFoundException($"The packaged resource {name} is missing from the build.");
        // The reader drops a byte-order mark, which would otherwise stick to the first key.
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
