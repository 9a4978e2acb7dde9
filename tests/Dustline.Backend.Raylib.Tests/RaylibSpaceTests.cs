/*
 * Pins down the conventions between engine space and the graphics side: view and projection
 * matrices, winding, matrix layout, normals, culling and the sun's projection. Most tests build a
 * view-projection, push known world points through ToNdc and check where they land in the -1 to 1
 * cube. No window is opened, so everything here is plain arithmetic.
 */
using System.Numerics;
using Dustline.Backend.Raylib;
using Dustline.Engine;
using Raylib_cs;

namespace Dustline.Backend.Raylib.Tests;

public class RaylibSpaceTests
{
    /// <summary>
    /// Treats the point as a row vector, then divides by W to get perspective foreshortening. W
    /// must not be zero, so perspective tests keep their points off the camera's own plane.
    /// </summary>
    private static Vector3 ToNdc(Vector3 world, in Matrix4x4 viewProj)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProj);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void PerspectiveView_PutsAheadInTheMiddle_RightToTheRight_UpToTheTop()
    {
        var rot = EulerMath.FromEuler(0f, 90f, 0f); // facing +x
        var pos = new Vector3(10f, 2f, 5f);
        // Row vectors meet the left factor first, so the view has to stand before the projection.
        var vp = RaylibSpace.View(pos, rot) * RaylibSpace.Perspective(60f, 16f / 9f, 0.5f, 100f);

        var ahead = ToNdc(pos + new Vector3(20f, 0f, 0f), vp);
        // At depth 20, 3 units sideways is 0.15 of the depth; over tan 30° and the 16:9 aspect
        // that gives X of about 0.15, well past the 0.05 limit.
        var right = ToNdc(pos + new Vector3(20f, 0f, -3f), vp);  // facing +x, right is −z
        var above = ToNdc(pos + new Vector3(20f, 3f, 0f), vp);
        Assert.Equal(0f, ahead.X, 4);
        Assert.Equal(0f, ahead.Y, 4);
        Assert.True(right.X > 0.05f);
        Assert.True(above.Y > 0.05f);
        // Depth follows the OpenGL range: the near plane at 0.5 maps to -1 and the far plane at
        // 100 to +1.
        Assert.Equal(-1f, ToNdc(pos + new Vector3(0.5f, 0f, 0f), vp).Z, 3);
        Assert.Equal(1f, ToNdc(pos + new Vector3(100f, 0f, 0f), vp).Z, 3);
    }

    [Fact]
    public void Orthographic_MapsTheHalfHeightToTheTopEdge()
    {
        // A half height of 5 at aspect 2 gives a half width of 10, so (10, 5) is the top right
        // corner at any depth.
        var vp = RaylibSpace.View(Vector3.Zero, Quaternion.Identity) * RaylibSpace.Orthographic(5f, 2f, 1f, 50f);
        var p = ToNdc(new Vector3(10f, 5f, 20f), vp);
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(1f, p.Y, 4);
        Assert.InRange(p.Z, -1f, 1f);
    }

    // The renderer culls what OpenGL calls front faces, so an engine front face must land
    // clockwise on screen (negative signed area in NDC).
    [Fact]
    public void EngineFrontFace_WindsClockwiseOnScreen()
    {
        var vp = RaylibSpace.View(new Vector3(0f, 0f, -5f), Quaternion.Identity) * RaylibSpace.Perspective(60f, 1f, 0.1f, 50f);
        // Front faces wind so cross(b − a, c − a) points at the viewer (−z here).
        var a = ToNdc(new Vector3(0, 0, 0), vp);
        var b = ToNdc(new Vector3(0, 1, 0), vp);
        var c = ToNdc(new Vector3(1, 1, 0), vp);
        Assert.Equal(-Vector3.UnitZ, Vector3.Normalize(Vector3.Cross(new Vector3(0, 1, 0), new Vector3(1, 1, 0))));
        // Twice the signed area. On screen a, b, c go from the origin up and then right, as (0,0),
        // (0,s), (s,s), which gives -s².
        float area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
        Assert.True(area < 0f);
    }

    [Fact]
    public void ToGpu_MatchesRaylibsOwnMatrices()
    {
        // Raylib's math runs natively without a window.
        var ours = RaylibSpace.ToGpu(Matrix4x4.CreateTranslation(1f, 2f, 3f) * Matrix4x4.CreateScale(2f));
        // Translating first and then scaling by 2 moves the origin to (2, 4, 6); the other order
        // would leave it at (1, 2, 3), so a swapped product shows.
        var theirs = Raymath.MatrixMultiply(Raymath.MatrixTranslate(1f, 2f, 3f), Raymath.MatrixScale(2f, 2f, 2f));
        Assert.Equal(theirs, ours);
    }

    [Fact]
    public void NormalMatrix_KeepsNormalsPerpendicularUnderUnevenScale()
    {
        // The stretch turns the tangent (1, -1, 0) into (4, -1, 0). Using the model matrix on the
        // normal would give (4, 1, 0) and a dot product of 15; the inverse transpose gives (0.25,
        // 1, 0) and 0. The rotation changes neither result.
        var model = Matrix4x4.CreateScale(4f, 1f, 1f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 0.2f, 0.1f);
        var n = Vector3.Normalize(Vector3.TransformNormal(Vector3.Normalize(new Vector3(1, 1, 0)), RaylibSpace.NormalMatrix(model)));
        var tangent = Vector3.TransformNormal(new Vector3(1, -1, 0), model);
        Assert.Equal(0f, Vector3.Dot(n, tangent), 4);
    }

    [Theory]
    [InlineData(0f, 0f, 20f, true)]     // ahead
    [InlineData(0f, 0f, -20f, false)]   // behind
    [InlineData(40f, 0f, 20f, false)]   // far off to the right of a 60° view
    [InlineData(0f, 0f, 200f, false)]   // beyond the far plane
    [InlineData(0f, 0f, 0.05f, true)]   // straddles the near plane
    public void Frustum_KeepsOnlyBoxesInView(float x, float y, float z, bool visible)
    {
        var f = Frustum.FromCamera(Vector3.Zero, Quaternion.Identity, false, 60f, 5f, 16f / 9f, 0.3f, 100f);
        Assert.Equal(visible, f.Intersects(new Bounds(new Vector3(x, y, z), new Vector3(0.5f))));
    }

    [Fact]
    public void SunViewProjection_HoldsTheGroundInFrontOfTheCamera()
    {
        var sun = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));
        // The points lie up to about 32 units from the camera, and the last is level with it in z,
        // so the projection must also hold ground right beside the viewer.
        var vp = RaylibRenderer.SunViewProjection(new Vector3(100, 5, 200), Vector3.UnitZ, sun, 40f, 1024);
        foreach (var p in new[] { new Vector3(100, 0, 205), new Vector3(110, 2, 230), new Vector3(90, 0, 200) })
        {
            var ndc = ToNdc(p, vp);
            Assert.InRange(ndc.X, -1f, 1f);
            Assert.InRange(ndc.Y, -1f, 1f);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
    }
}
