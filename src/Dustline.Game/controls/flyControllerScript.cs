using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Input;

namespace Dustline.Game.Controls;

/// <summary>A free-flying camera: the pointer turns it, the movement axes fly it (a fixed step per frame).</summary>
public sealed class flyControllerScript : Behaviour
{
    /// <summary>Degrees of turn per unit of pointer axis.</summary>
    public float lookSpeed = 15f;

    /// <summary>Metres moved per frame per unit of movement axis.</summary>
    public float moveSpeed = 15f;

    /// <summary>Accumulated turn about the vertical, degrees.</summary>
    public float rotationX;

    /// <summary>Accumulated pitch, degrees, kept within −90…90 (positive looks up).</summary>
    public float rotationY;

    protected override void OnUpdate()
    {
        rotationX += Input.GetAxis(InputMapper.MouseX) * lookSpeed;
        rotationY += Input.GetAxis(InputMapper.MouseY) * lookSpeed;
        rotationY = Math.Clamp(rotationY, -90f, 90f);
        // Turning about the left axis by a positive angle raises the view.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationX * EulerMath.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(-Vector3.UnitX, rotationY * EulerMath.Deg2Rad);
        Transform.Position += Transform.Forward * moveSpeed * Input.GetAxis(InputMapper.Vertical);
        Transform.Position += Transform.Right * moveSpeed * Input.GetAxis(InputMapper.Horizontal);
    }
}
