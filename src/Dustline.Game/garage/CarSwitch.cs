using Dustline.Engine;

namespace Dustline.Game.Garage;

/// <summary>
/// The car-selection carousel behind the previous and next controls: shows one of its vehicle
/// objects at a time, wrapping at both ends. Showing a vehicle stores it as the choice (its
/// <see cref="CarSet"/>). The carousel starts at the first object whichever vehicle the view
/// opened on.
/// </summary>
public sealed class CarSwitch : Behaviour
{
    /// <summary>The carousel's vehicle objects, in order.</summary>
    public SceneObject?[] objects = Array.Empty<SceneObject?>();

    /// <summary>The number of vehicles; stepping back past the first goes to carcount − 1.</summary>
    public int carcount;

    private int m_CurrentActiveObject;

    /// <summary>Index of the object shown.</summary>
    public int CurrentIndex => m_CurrentActiveObject;

    public void NextCamera()
    {
        int next = m_CurrentActiveObject + 1;
        ShowOnly(next < objects.Length ? next : 0);
    }

    public void PrevCamera()
    {
        int previous = m_CurrentActiveObject - 1;
        ShowOnly(previous >= 0 ? previous : carcount - 1);
    }

    private void ShowOnly(int index)
    {
        for (int i = 0; i < objects.Length; i++) objects[i]?.SetActive(i == index);
        m_CurrentActiveObject = index;
    }
}
