/*
 * Checks StillPicture.Decide, which says for a frame whether the picture drawn before can be kept,
 * needs one rectangle patched, or must be drawn whole. Scene sets up an engine with a camera and
 * three cubes, and its Decide gathers the cameras and asks. The answer depends on what earlier
 * calls saw, so a test first calls Decide on the untouched scene, then makes its change and calls
 * again. After a Patch answer the tests also read the patch's rectangle and axes from the same
 * StillPicture.
 */
using System.Numerics;
using Dustline.Backend.Raylib;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using EngineColor = Dustline.Engine.Color;

namespace Dustline.Backend.Raylib.Tests;

public class StillPictureTests
{
    /// <summary>
    /// The render size, smaller than the 1280 × 720 reported for the screen but of the same 16:9
    /// shape. Patch rectangles and turns are measured in these pixels.
    /// </summary>
    private const int Width = 960, Height = 540;

    // A camera at the origin looking along +z over: a mesh in view that casts no shadow, a caster
    // in view inside the shadows' reach, and a caster far behind the camera.
    private sealed class Scene
    {
        public readonly GameEngine Engine = new();
        public readonly Camera Camera;
        public readonly MeshRenderer Seen, Caster, Behind;
        public readonly StillPicture Still = new();
        private readonly List<Camera> cameras = new();

        public Scene(bool keep = true)
        {
            Engine.Screen.ReportSize(1280, 720);
            Camera = Engine.CreateObject("cam").AddComponent(new Camera { FieldOfView = 55f, KeepStillPicture = keep });
            Camera.Object.Tag = Camera.MainCameraTag;
            Seen = Add("seen", new Vector3(0f, 0f, 60f), shadows: false);
            Caster = Add("caster", new Vector3(4f, 0f, 20f), shadows: true);
            Behind = Add("behind", new Vector3(0f, 0f, -300f), shadows: true);
        }

        /// <summary>
        /// Each object gets a mesh and a material of its own, so a test that recolours or marks one
        /// of them does not touch the others.
        /// </summary>
        public MeshRenderer Add(string name, Vector3 at, bool shadows)
        {
            var obj = Engine.CreateObject(name);
            obj.Transform.Position = at;
            return obj.AddComponent(new MeshRenderer { Mesh = Cube(), Material = new Material(name), CastShadows = shadows });
        }

        public StillOutcome Decide()
        {
            Engine.Rendering.GetCamerasByDepth(cameras);
            return Still.Decide(Engine, cameras, Width, Height);
        }

        /// <summary>Turns the camera about its upright axis by <paramref name="pixels"/> render pixels.</summary>
        public void Turn(float pixels)
        {
            // Shares the 55 degree vertical field of view evenly over the picture's height: one
            // pixel is 55 / 540, about 0.1 degrees. This is close enough for small turns, though
            // perspective makes the true angle vary a little across the picture.
            float degrees = pixels * 55f / Height;
            // The new turn is multiplied onto the present rotation, so repeated calls add up.
            Camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f) * Camera.Transform.Rotation;
        }
    }

    /// <summary>
    /// A cube of side 2 centred on its origin. Its eight corners give it full extent on each axis,
    /// but only the two faces across z have triangles.
    /// </summary>
    private static Mesh Cube()
    {
        var m = new Mesh("cube")
        {
            Vertices = new[]
            {
                new Vector3(-1, -1, -1), new Vector3(1, -1, -1), new Vector3(1, 1, -1), new Vector3(-1, 1, -1),
                new Vector3(-1, -1, 1), new Vector3(1, -1, 1), new Vector3(1, 1, 1), new Vector3(-1, 1, 1),
            },
            Indices = new[] { 0, 1, 2, 0, 2, 3, 4, 6, 5, 4, 7, 6 },
        };
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// Pairs of a change and the StillOutcome name expected after it. The change text must match a
    /// case in the test's switch: a misspelt one changes nothing and the scene gives Keep, which a
    /// row expecting Keep would not show.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "nothing", "Keep" },
        { "a caster far out of sight moves", "Keep" },
        { "the camera turns by a tenth of a pixel", "Keep" },
        { "a mesh in view moves", "Patch" },
        { "a mesh in view changes colour", "Patch" },
        { "a mesh in view changes its mesh", "Patch" },
        { "a caster within the shadows' reach moves", "Draw" },
        { "the camera turns by half a pixel", "Draw" },
        { "the camera moves a millimetre", "Draw" },
        { "the fog changes", "Draw" },
        { "a mesh appears", "Draw" },
        { "a mesh is disabled", "Draw" },
        { "a particle is alive", "Draw" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AKeptPicture_IsDrawnAgainOnlyAsFarAsTheChangeShows(string change, string expected)
    {
        var s = new Scene();
        // The first call has no picture to keep and the second finds nothing changed. Without this
        // pair a Draw after the change could be left over from the setup.
        Assert.Equal(StillOutcome.Draw, s.Decide());
        Assert.Equal(StillOutcome.Keep, s.Decide());
        switch (change)
        {
            case "a caster far out of sight moves": s.Behind.Transform.Position += new Vector3(3f, 0f, 0f); break;
            case "the camera turns by a tenth of a pixel": s.Turn(0.1f); break;
            case "a mesh in view moves": s.Seen.Transform.Position += new Vector3(0.5f, 0f, 0f); break;
            case "a mesh in view changes colour": s.Seen.Material!.Color = new EngineColor(1f, 0f, 0f); break;
            case "a mesh in view changes its mesh": s.Seen.Mesh!.MarkChanged(); break;
            case "a caster within the shadows' reach moves": s.Caster.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f); break;
            case "the camera turns by half a pixel": s.Turn(0.5f); break;
            case "the camera moves a millimetre": s.Camera.Transform.Position += new Vector3(0f, 0.001f, 0f); break;
            case "the fog changes": s.Engine.RenderSettings.FogStart += 1f; break;
            case "a mesh appears": s.Add("new", new Vector3(0f, 0f, 500f), shadows: false); break;
            // The disabled mesh is the one behind the camera, so a change in which meshes take
            // part asks for a full draw even when it is out of view.
            case "a mesh is disabled": s.Behind.Enabled = false; break;
            case "a particle is alive":
                // With an emission rate of zero, the one particle alive comes from the Emit call
                // and not from the passing of time.
                s.Engine.CreateObject("dust").AddComponent(new ParticleEmitter { EmissionRate = 0f }).Emit(1);
                break;
        }
        Assert.Equal(Enum.Parse<StillOutcome>(expected), s.Decide());
        // Whatever was drawn, the next frame with no change keeps it.
        if (change != "a particle is alive") Assert.Equal(StillOutcome.Keep, s.Decide());
    }

    [Fact]
    public void SmallTurns_AddUp_UntilTheKeptPictureIsAQuarterPixelOut()
    {
        var s = new Scene();
        s.Decide();
        Assert.Equal(StillOutcome.Keep, s.Decide());
        s.Turn(0.1f);
        Assert.Equal(StillOutcome.Keep, s.Decide());
        s.Turn(0.1f);
        Assert.Equal(StillOutcome.Keep, s.Decide());
        // The third turn makes 0.3 pixels since the picture was drawn, past the quarter pixel,
        // though each step alone is well under it. Comparing only with the previous frame would
        // let the error grow without end.
        s.Turn(0.1f);
        Assert.Equal(StillOutcome.Draw, s.Decide());
        // The full draw made the present rotation the new reference, so this turn counts as 0.1
        // pixels and not 0.4.
        s.Turn(0.1f);
        Assert.Equal(StillOutcome.Keep, s.Decide());
    }

    [Fact]
    public void APatch_CoversTheMovedMeshBeforeAndAfter_AndLittleElse()
    {
        var s = new Scene();
        s.Decide();
        s.Seen.Transform.Position += new Vector3(1f, 0f, 0f);
        Assert.Equal(StillOutcome.Patch, s.Decide());
        var (x, y, w, h) = s.Still.Patch;
        // 60 m ahead a metre is 8.6 render pixels: the 2 m cube moved 1 m spans 3 m across and 2 m up,
        // two pixels more on each side.
        Assert.InRange(w, 28, 34);
        // Three metres come to about 26 pixels and two to about 17; with two pixels of margin on
        // each side that is roughly 30 by 21. The ranges leave room for rounding and for the
        // cube's nearer face, which looks slightly larger.
        Assert.InRange(h, 19, 25);
        // The cube covered x from -1 to 1 and now covers 0 to 2, so a patch holding both places
        // must straddle the picture's middle.
        Assert.True(x < Width / 2 && x + w > Width / 2, $"patch x {x}..{x + w}");
        Assert.True(y < Height / 2 && y + h > Height / 2, $"patch y {y}..{y + h}");
    }

    [Fact]
    public void APatchsView_DrawsTheMovedMesh_AndNotItsMirrorImage()
    {
        // Up and to the right of the middle, with a decoy mirrored through it: a patch whose axes
        // ran the wrong way would draw the decoy and miss the mesh.
        var s = new Scene();
        var moved = s.Add("moved", new Vector3(15f, 8f, 60f), shadows: false);
        var decoy = s.Add("decoy", new Vector3(-15f, -8f, 60f), shadows: false);
        s.Decide();
        moved.Transform.Position += new Vector3(0.5f, 0f, 0f);
        Assert.Equal(StillOutcome.Patch, s.Decide());
        var a = s.Still.PatchAxes;
        // The patch must line up with the picture already kept, so the view is built from the kept
        // rotation and then narrowed to the patch's axes.
        var view = new ViewSetup(s.Camera, Width, Height, 1000f, s.Still.KeptRotation).Narrowed(a.X, a.Y, a.Z, a.W);
        // The decoy is inside the whole view, so its absence from the narrowed frustum below is
        // due to the narrowing and not to its being off screen.
        Assert.True(view.Frustum.Intersects(decoy.WorldBounds));
        Assert.True(view.CullFrustum.Intersects(moved.WorldBounds));
        Assert.False(view.CullFrustum.Intersects(decoy.WorldBounds));
        Assert.False(view.CullFrustum.Intersects(s.Seen.WorldBounds));
    }

    [Fact]
    public void ACameraThatDoesNotAsk_IsAlwaysDrawnInFull()
    {
        var s = new Scene(keep: false);
        Assert.Equal(StillOutcome.Draw, s.Decide());
        // Nothing has changed since the first call; a camera with KeepStillPicture set would get
        // Keep here.
        Assert.Equal(StillOutcome.Draw, s.Decide());
    }
}
