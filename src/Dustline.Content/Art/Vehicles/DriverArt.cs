using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Art.Vehicles;

/// <summary>
/// The seated driver: race suit, gloves on the wheel at quarter to three, boots on the pedals,
/// a neck brace and a full-face helmet with a dark visor and a stripe. Built round the hip
/// point, facing +z; about 1.1 m from boots to helmet top.
/// </summary>
public static class DriverArt
{
    /// <summary>Steering wheel centre, from the hip point.</summary>
    public static readonly Vector3 WheelCentre = new(0f, 0.43f, 0.44f);
    public const float WheelRadius = 0.17f;

    /// <summary>Eye point, from the hip point.</summary>
    public static readonly Vector3 Eye = new(0f, 0.78f, 0.02f);

    /// <summary>Top of the helmet above the hip point.</summary>
    public const float HelmetTop = 0.93f;

    private static readonly Color Glove = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Visor = new(0.05f, 0.06f, 0.08f);

    public static Mesh Figure(Livery livery)
    {
        var b = new MeshBuilder();
        var suit = livery.Suit;
        var trim = suit * 0.55f;

        // Torso, leaning back into the seat.
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.18f);
        b.AddRoundedBox(Vector3.Zero, new Vector3(0.36f, 0.5f, 0.22f), 0.08f, suit, 1, place: MeshPrimitives.At(new Vector3(0f, 0.3f, -0.04f), lean));
        // Belt and shoulder harness.
        b.AddRoundedBox(Vector3.Zero, new Vector3(0.37f, 0.07f, 0.23f), 0.03f, trim, 1, place: MeshPrimitives.At(new Vector3(0f, 0.1f, 0f), lean));
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(Vector3.Zero, new Vector3(0.05f, 0.42f, 0.015f), new Color(0.75f, 0.1f, 0.08f), MeshPrimitives.At(new Vector3(s * 0.09f, 0.32f, 0.075f), lean));

        for (int s = -1; s <= 1; s += 2)
        {
            // Legs: thigh up to a raised knee, shin down to the pedals.
            var hip = new Vector3(s * 0.1f, 0.02f, 0.04f);
            var knee = new Vector3(s * 0.13f, 0.16f, 0.44f);
            var ankle = new Vector3(s * 0.14f, -0.14f, 0.76f);
            b.AddTube(hip, knee, 0.075f, suit, 6);
            b.AddTube(knee, ankle, 0.06f, suit, 6);
            b.AddEllipsoid(knee, new Vector3(0.07f, 0.07f, 0.07f), suit, 3, 6);
            b.AddBox(ankle + new Vector3(0f, -0.02f, 0.07f), new Vector3(0.1f, 0.1f, 0.24f), Glove);

            // Arms: shoulder to elbow to a glove on the wheel rim.
            var shoulder = new Vector3(s * 0.2f, 0.5f, -0.08f);
            var elbow = new Vector3(s * 0.25f, 0.3f, 0.16f);
            var hand = WheelCentre + new Vector3(s * WheelRadius, 0.01f, -0.03f);
            b.AddEllipsoid(shoulder, new Vector3(0.075f, 0.07f, 0.075f), suit, 3, 6);
            b.AddTube(shoulder, elbow, 0.052f, suit, 6);
            b.AddTube(elbow, hand - new Vector3(s * 0.02f, 0f, 0.05f), 0.045f, suit, 6);
            b.AddEllipsoid(hand, new Vector3(0.045f, 0.05f, 0.055f), Glove, 3, 6);
        }

        // Neck brace, then the helmet: shell, chin bar, visor and stripe.
        b.AddTorus(0.085f, 0.03f, Glove, 10, 4, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.6f, -0.06f));
        var helmetCentre = new Vector3(0f, 0.78f, -0.04f);
        var radii = new Vector3(0.14f, 0.145f, 0.15f);
        b.AddEllipsoid(helmetCentre, radii, livery.Helmet, 6, 10, colorAt: d =>
            MathF.Abs(d.X) < 0.18f && d.Y > -0.2f ? livery.HelmetStripe : d.Y < -0.72f ? Glove : livery.Helmet);
        // The visor: a dark band across the face, standing just proud of the shell.
        b.AddLathe(new[] { new Vector2(0.045f, 0.15f), new Vector2(-0.04f, 0.158f) }, Visor, 8,
            MeshPrimitives.AlongX(helmetCentre, Vector3.UnitY), -1.05f, 1.05f, endCaps: false);
        return b.Build("driver");
    }
}
