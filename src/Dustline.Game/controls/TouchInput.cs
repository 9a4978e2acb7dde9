using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;

namespace Dustline.Game.Controls;

/// <summary>What a scene object may do when a finger touches it through the camera (none need to).</summary>
public interface ITouchReceiver
{
    void OnTouchDown(Vector3 point);
    void OnTouchUp(Vector3 point);
    void OnTouchStay(Vector3 point);
    void OnTouchExit(Vector3 point);
}

/// <summary>
/// On a camera: casts each finger's ray into the world and tells the object it hits that a touch
/// began, stayed, ended or left it (components of that object implementing <see cref="ITouchReceiver"/>).
/// </summary>
public sealed class TouchInput : Behaviour
{
    /// <summary>Layers touches can hit.</summary>
    public int touchInputMask = ~0;

    private readonly List<SceneObject> touchList = new();
    private readonly List<SceneObject> touchesOld = new();
    private readonly List<ITouchReceiver> receivers = new();
    private RaycastHit hit;

    /// <summary>Objects hit by a touch in the last frame that had touches.</summary>
    public IReadOnlyList<SceneObject> Touched => touchList;

    protected override void OnUpdate()
    {
        if (Input.TouchCount == 0) return;
        var cam = GetComponent<Camera>();
        if (cam is null) return;
        touchesOld.Clear();
        touchesOld.AddRange(touchList);
        touchList.Clear();
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            var ray = cam.ScreenPointToRay(t.Position);
            if (!Physics.Raycast(ray.Origin, ray.Direction, out var h, float.MaxValue, touchInputMask) || h.Collider is null) continue;
            hit = h;
            var obj = h.Collider.Object;
            touchList.Add(obj);
            switch (t.Phase)
            {
                case TouchPhase.Began: Send(obj, TouchMessage.Down, hit.Point); break;
                case TouchPhase.Ended: Send(obj, TouchMessage.Up, hit.Point); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Send(obj, TouchMessage.Stay, hit.Point); break;
                case TouchPhase.Canceled: Send(obj, TouchMessage.Exit, hit.Point); break;
            }
        }
        // Left behind: told with the last hit point found, whichever object it belongs to.
        for (int i = 0; i < touchesOld.Count; i++)
            if (!touchList.Contains(touchesOld[i])) Send(touchesOld[i], TouchMessage.Exit, hit.Point);
    }

    private enum TouchMessage { Down, Up, Stay, Exit }

    private void Send(SceneObject target, TouchMessage message, Vector3 point)
    {
        if (target.IsDestroyed) return;
        receivers.Clear();
        target.GetComponents(receivers);
        for (int i = 0; i < receivers.Count; i++)
        {
            try
            {
                switch (message)
                {
                    case TouchMessage.Down: receivers[i].OnTouchDown(point); break;
                    case TouchMessage.Up: receivers[i].OnTouchUp(point); break;
                    case TouchMessage.Stay: receivers[i].OnTouchStay(point); break;
                    default: receivers[i].OnTouchExit(point); break;
                }
            }
            catch (Exception e)
            {
                Log.Throttled("TouchInput.Send", LogLevel.Error, $"OnTouch{message} on '{target.Name}' failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
