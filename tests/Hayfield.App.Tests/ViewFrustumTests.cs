using System.Numerics;
using Hayfield.App.Rendering;
using Hayfield.Engine.Core;
using Hayfield.Engine.Rendering;

namespace Hayfield.App.Tests;

public class ViewFrustumTests
{
    private const float Fov = 60f;
    private const float Aspect = 0.5625f;
    private const float Near = 0.3f;
    private const float Far = 100f;

    private static readonly Matrix4x4 LookingNorth =
        Matrix4x4.CreateLookAtLeftHanded(new Vector3(0, 0, -10), Vector3.Zero, Vector3.UnitY);

    private static Vector3 Ndc(Matrix4x4 view, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), view * ViewFrustum.GlProjection(Fov, Aspect, Near, Far));
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void Looking_along_plus_z_puts_plus_x_on_the_right_and_plus_y_up()
    {
        Assert.True(Ndc(LookingNorth, new Vector3(1, 0, 0)).X > 0);
        Assert.True(Ndc(LookingNorth, new Vector3(0, 1, 0)).Y > 0);
        // Turned round, east is on the left.
        var south = Matrix4x4.CreateLookAtLeftHanded(new Vector3(0, 0, 10), Vector3.Zero, Vector3.UnitY);
        Assert.True(Ndc(south, new Vector3(1, 0, 0)).X < 0);
    }

    [Fact]
    public void Depth_spans_opengl_clip_space_from_near_to_far()
    {
        Assert.Equal(-1f, Ndc(LookingNorth, new Vector3(0, 0, -10 + Near)).Z, 4);
        Assert.Equal(1f, Ndc(LookingNorth, new Vector3(0, 0, -10 + Far)).Z, 3);
        Assert.True(Ndc(LookingNorth, new Vector3(0, 0, 0)).Z < Ndc(LookingNorth, new Vector3(0, 0, 5)).Z);
    }

    [Fact]
    public void Drawing_agrees_with_the_engine_cameras_viewport_points()
    {
        Runtime.Reset();
        Camera.ScreenAspect = Aspect;
        var o = new SceneObject("cam");
        o.Transform.Position = new Vector3(3, 8, -12);
        o.Transform.LookAt(new Vector3(0, 0, 2));
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = Fov;
        cam.NearClip = Near;
        cam.FarClip = Far;
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(4, 1, 6), new Vector3(-5, 0, 3), new Vector3(2, 3, -2) })
        {
            var vp = cam.WorldToViewportPoint(p);
            var ndc = Ndc(cam.View, p);
            Assert.Equal(vp.X, ndc.X * 0.5f + 0.5f, 3);
            Assert.Equal(vp.Y, ndc.Y * 0.5f + 0.5f, 3);
        }
        Runtime.Reset();
    }

    [Theory]
    [InlineData(0, 0, 10, 0.5f, true)]       // ahead
    [InlineData(30, 0, 10, 1f, false)]       // far off to the right
    [InlineData(-30, 0, 10, 1f, false)]      // far off to the left
    [InlineData(0, 40, 10, 1f, false)]       // above
    [InlineData(6.9f, 0, 10, 1f, true)]      // centre just outside the right edge (6.5 there), sphere reaching in
    [InlineData(8f, 0, 10, 1f, false)]       // a little further: wholly outside
    [InlineData(0, 0, -12, 1f, false)]       // behind the camera
    [InlineData(0, 0, -10.5f, 1f, true)]     // round the camera itself
    [InlineData(0, 0, 95, 2f, false)]        // beyond the far plane
    [InlineData(0, 0, 91, 2f, true)]         // centre past the far plane, sphere reaching back in
    public void Spheres_are_culled_only_when_wholly_outside(float x, float y, float z, float radius, bool visible)
    {
        var frustum = new ViewFrustum(LookingNorth, Fov, Aspect, Near, Far);
        Assert.Equal(visible, frustum.Intersects(new Vector3(x, y, z), radius));
    }

    [Theory]
    [InlineData(0, 0, 10, 0.5f, true)]       // small, ahead
    [InlineData(0, 0, 10, 6.4f, false)]      // ahead but reaching past the sides (6.2 from the centre to each, square to them)
    [InlineData(5.5f, 0, 10, 0.5f, true)]    // near the right edge, wholly in
    [InlineData(6.2f, 0, 10, 0.5f, false)]   // poking past the right edge
    [InlineData(0, 0, -9.5f, 0.1f, true)]    // just past the near plane
    [InlineData(0, 0, -9.8f, 0.2f, false)]   // cut by the near plane
    [InlineData(0, 0, 89, 0.5f, true)]
    [InlineData(0, 0, 89.8f, 0.5f, false)]   // cut by the far plane
    [InlineData(30, 0, 10, 1f, false)]       // wholly outside
    public void Spheres_are_inside_only_when_no_plane_cuts_them(float x, float y, float z, float radius, bool inside)
    {
        var frustum = new ViewFrustum(LookingNorth, Fov, Aspect, Near, Far);
        Assert.Equal(inside, frustum.Contains(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Bounding_radius_holds_every_corner_of_a_scaled_rotated_unit_box()
    {
        var m = Matrix4x4.CreateScale(2, 0.5f, 3) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -1.1f) * Matrix4x4.CreateTranslation(5, 1, -2);
        float r = ViewFrustum.BoundingRadius(m);
        Assert.Equal(0.5f * MathF.Sqrt(4 + 0.25f + 9), r, 4);
        float farthest = 0;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            farthest = MathF.Max(farthest, Vector3.Distance(Vector3.Transform(corner, m), m.Translation));
        }
        Assert.Equal(farthest, r, 4);
    }
}
