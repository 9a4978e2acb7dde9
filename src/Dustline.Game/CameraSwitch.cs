using Dustline.Engine;
using Dustline.Game.Cameras;

namespace Dustline.Game;

/// <summary>Cycles through a list of camera objects, one active at a time, from a UI button.</summary>
public sealed class CameraSwitch : Behaviour
{
    /// <summary>Only this many leading entries are switched off at start; later ones keep their scene state.</summary>
    public const int EntriesSetAtStart = 4;

    public SceneObject?[] objects = Array.Empty<SceneObject?>();

    private int m_CurrentActiveObject;

    public int CurrentActiveObject => m_CurrentActiveObject;

    protected override void OnStart()
    {
        int n = Math.Min(objects.Length, EntriesSetAtStart);
        for (int i = 0; i < n; i++) objects[i]?.SetActive(i == 0);
    }

    public void NextCamera() => m_CurrentActiveObject = ObjectCycler.Next(objects, m_CurrentActiveObject);
}
