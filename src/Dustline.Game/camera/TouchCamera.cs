using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Game.Cameras;

/// <summary>
/// Pans, pinch-zooms and twists an orthographic camera so that the world under the fingers stays
/// under them. One finger drags; two drag, zoom and roll at once; further fingers are ignored.
/// The first frame of each gesture only records where the fingers are.
/// </summary>
public sealed class TouchCamera : Behaviour
{
    private const float Deg2RadUsed = 0.0174532924f;

    private readonly Vector2?[] oldTouchPositions = new Vector2?[2];
    private Vector2 oldTouchVector;
    private float oldTouchDistance;

    protected override void OnUpdate()
    {
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        int n = Input.TouchCount;

        if (n == 0)
        {
            oldTouchPositions[0] = null;
            oldTouchPositions[1] = null;
        }
        else if (n == 1)
        {
            var t = Input.GetTouch(0).Position;
            if (oldTouchPositions[0] is Vector2 p0 && oldTouchPositions[1] is null)
            {
                MoveBy(p0 - t, camera.OrthographicSize / camera.PixelRect.W * 2f);
                oldTouchPositions[0] = t;
            }
            else
            {
                oldTouchPositions[0] = t;
                oldTouchPositions[1] = null;
            }
        }
        else if (oldTouchPositions[1] is null)
        {
            var a = Input.GetTouch(0).Position;
            var b = Input.GetTouch(1).Position;
            oldTouchPositions[0] = a;
            oldTouchPositions[1] = b;
            oldTouchVector = a - b;
            oldTouchDistance = oldTouchVector.Length();
        }
        else
        {
            TwoFingerStep(camera);
        }
    }

    private void TwoFingerStep(Camera camera)
    {
        var rect = camera.PixelRect;
        var screen = new Vector2(rect.Z, rect.W);
        float h = rect.W;
        var a = Input.GetTouch(0).Position;
        var b = Input.GetTouch(1).Position;
        var v = a - b;
        float d = v.Length();
        var p0 = oldTouchPositions[0].GetValueOrDefault();
        var p1 = oldTouchPositions[1].GetValueOrDefault();

        // Bring the world point under the old finger midpoint to the screen centre.
        MoveBy(p0 + p1 - screen, camera.OrthographicSize / h);

        // Fingers on one pixel give no direction and no scale: skip the roll and zoom this frame.
        float D = oldTouchDistance;
        if (D > 0f && d > 0f)
        {
            var V = oldTouchVector;
            float sine = Math.Clamp((V.Y * v.X - V.X * v.Y) / D / d, -1f, 1f);
            float angle = MathF.Asin(sine) / Deg2RadUsed;
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * EulerMath.Deg2Rad);
            camera.OrthographicSize *= D / d;
        }

        // Then carry the centre point out under the new finger midpoint, at the new size.
        MoveBy(-(a + b - screen), camera.OrthographicSize / h);

        oldTouchPositions[0] = a;
        oldTouchPositions[1] = b;
        oldTouchVector = v;
        oldTouchDistance = d;
    }

    /// <summary>Moves the camera by a screen vector times a world-per-pixel scale, along its own axes.</summary>
    private void MoveBy(Vector2 screenVector, float scale)
    {
        var local = new Vector3(screenVector.X * scale, screenVector.Y * scale, 0f);
        Transform.Position += Transform.TransformDirection(local);
    }
}
