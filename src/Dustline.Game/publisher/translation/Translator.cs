using Dustline.Engine;

namespace Dustline.Game.Publisher.Translation;

/// <summary>
/// Put on a UI object with an authored English text: on creation it translates the object's own
/// text and removes itself, so it costs nothing afterwards.
/// </summary>
public sealed class Translator : Behaviour
{
    protected override void OnCreate() => Tran();

    public void Tran()
    {
        // If the configuration does not fit the component, this throws and the translator stays.
        Object.Translate();
        Engine.Destroy(this);
    }
}
