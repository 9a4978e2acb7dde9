using Dustline.Engine;
using Dustline.Engine.UI;

namespace Dustline.Game.Cameras;

/// <summary>A camera-list cycler that also names the active camera on a label; re-enabling it starts the count over.</summary>
public sealed class toggletest : Behaviour
{
    public Text? camSwitchButton;
    public SceneObject?[] objects = Array.Empty<SceneObject?>();

    private int m_CurrentActiveObject;

    public int CurrentActiveObject => m_CurrentActiveObject;

    protected override void OnEnable()
    {
        m_CurrentActiveObject = 0;
        ShowName(0);
    }

    public void NextCamera()
    {
        m_CurrentActiveObject = ObjectCycler.Next(objects, m_CurrentActiveObject);
        ShowName(m_CurrentActiveObject);
    }

    private void ShowName(int index)
    {
        if (camSwitchButton is null || index >= objects.Length || objects[index] is not SceneObject entry) return;
        camSwitchButton.Content = entry.Name;
    }
}
