using System.Collections;
using Dustline.Engine;
using Dustline.Engine.Scheduling;
using Dustline.Engine.UI;

namespace Dustline.Game.Publisher.AdEvents;

/// <summary>
/// The on-screen message banner: shows a text on a coloured strip for a few seconds of game time.
/// Made on first use from the "Notification" template and kept across scene loads.
/// </summary>
public sealed class Notification : Behaviour
{
    /// <summary>Name of the banner template resource.</summary>
    public const string TemplateName = "Notification";

    /// <summary>Default display time, seconds.</summary>
    public const float DisplaySeconds = 2f;

    private static readonly PerEngine<Notification?> instance = new();
    private static readonly object SyncRoot = new();
    private static readonly PerEngine<bool> MissingTemplateLogged = new();

    /// <summary>The banner itself: the first child of this object.</summary>
    public SceneObject? obj;

    /// <summary>The banner's background.</summary>
    public Image? image;

    /// <summary>The banner's text.</summary>
    public Text? text;

    /// <summary>The background colour the template was made with.</summary>
    public Color primaryColor;

    /// <summary>The single banner, or null when the template is missing (then nothing is shown).</summary>
    public static Notification? Instance
    {
        get
        {
            var engine = GameEngine.Current;
            if (engine is null) return null;
            var current = instance.For(engine);
            if (current is { IsDestroyed: false }) return current;
            lock (SyncRoot)
            {
                current = instance.For(engine);
                if (current is { IsDestroyed: false }) return current;
                var template = engine.Resources.LoadTemplate(TemplateName);
                if (template is null)
                {
                    if (!MissingTemplateLogged.For(engine))
                        engine.Log.Error($"Notification: no template \"{TemplateName}\"; messages are not shown.");
                    MissingTemplateLogged.Set(engine, true);
                    return null;
                }
                var root = template.Instantiate(engine);
                engine.KeepAcrossLoads(root);
                current = root.GetComponent<Notification>() ?? root.AddComponent<Notification>();
                instance.Set(engine, current);
                return current;
            }
        }
    }

    protected override void OnCreate()
    {
        // Drawn over everything else.
        Transform.SetAsLastSibling();
        obj = Transform.ChildCount > 0 ? Transform.GetChild(0).Object : null;
        image = Object.GetComponentInChildren<Image>();
        text = Object.GetComponentInChildren<Text>();
        if (image != null) primaryColor = image.Color;
    }

    public void Notify(string s, float seconds = DisplaySeconds) => Show(s, primaryColor, seconds);

    public void Notify(string s, Color bgColor, float seconds = DisplaySeconds) => Show(s, bgColor, seconds);

    private void Show(string s, Color background, float seconds)
    {
        if (text != null) text.Content = s;
        if (image != null) image.Color = background;
        // Each message has its own timer: an earlier one still hides the banner at its own end.
        StartRoutine(Display(seconds));
    }

    private IEnumerator Display(float seconds)
    {
        obj?.SetActive(true);
        yield return new WaitForSeconds(seconds);
        obj?.SetActive(false);
    }
}
