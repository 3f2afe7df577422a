/*
 * The tests hold the camera to one set of conventions: screen points in pixels from the
 * bottom-left with the depth along the view as Z, and forward as +Z for an unturned camera. Points
 * are projected to the screen and led back through both ScreenToWorldPoint and ScreenPointToRay.
 * The screen size comes from the world's Input, so it is set before anything is projected. A last
 * test covers how the main camera is picked.
 */
using System.Numerics;

using Elemancer.Engine.Rendering;

namespace Elemancer.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Two screens, one upright and one wide, times six offsets give 12 rows. Offsets along a
    /// single axis come first, then mixed ones at greater depth.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Points()
    {
        var data = new TheoryData<float, float, float, float, float>();
        Vector2[] screens = [new(1248f, 2688f), new(1920f, 1080f)];
        (float Right, float Up, float Ahead)[] offsets = [(3f, 0f, 10f), (-3f, 0f, 10f), (0f, 2f, 6f), (0f, -2f, 6f), (1.5f, -1f, 25f), (-0.5f, 4f, 40f)];
        foreach (Vector2 s in screens)
        {
            foreach (var o in offsets)
            {
                data.Add(s.X, s.Y, o.Right, o.Up, o.Ahead);
            }
        }

        return data;
    }

    /// <summary>The sign of a pixel offset, 0 within a hundredth of a pixel.</summary>
    static int Side(float offset) => MathF.Abs(offset) < 0.01f ? 0 : MathF.Sign(offset);

    /// <summary>
    /// The camera is moved and turned about two axes, so its directions do not line up with the
    /// world's and a mixed-up axis or sign shows.
    /// </summary>
    static Camera Make(TestWorld t)
    {
        Camera cam = t.World.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(2f, 9f, -7f);
        cam.Transform.EulerAngles = new Vector3(35f, 40f, 0f);
        return cam;
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void Right_and_up_of_the_camera_are_right_and_up_on_screen_and_screen_points_lead_back_to_the_point(float width, float height, float right, float up, float ahead)
    {
        var t = new TestWorld();
        Camera cam = Make(t);
        t.World.Input.SetScreenSize((int)width, (int)height);
        // The point is built from the camera's own axes, so its expected side of the screen and
        // its depth are known without any projection.
        Vector3 world = cam.Transform.Position + (cam.Transform.Right * right) + (cam.Transform.Up * up) + (cam.Transform.Forward * ahead);

        Vector3 point = cam.WorldToScreenPoint(world);
        Assert.True(cam.IsInFront(world));
        Assert.Equal(ahead, point.Z, 1e-3f);
        // An offset of zero has sign 0, so the point must then lie on the centre line to within
        // Side's tolerance.
        Assert.Equal(MathF.Sign(right), Side(point.X - (width / 2f)));
        Assert.Equal(MathF.Sign(up), Side(point.Y - (height / 2f)));

        var screenPoint = new Vector2(point.X, point.Y);
        // The allowed error grows with depth, 0.006 at 6 units and 0.04 at 40, as float error on
        // screen is magnified with distance.
        Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(screenPoint, point.Z), world) < 1e-3f * ahead);
        Ray ray = cam.ScreenPointToRay(screenPoint);
        Vector3 toPoint = world - ray.Origin;
        // This is the distance along the ray only if its direction has unit length. It differs
        // from the depth for points off the centre.
        float along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(along > 0f);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f * ahead);
    }

    [Fact]
    public void Edges_of_the_view_map_to_the_screen_edges()
    {
        var t = new TestWorld();
        Camera cam = t.World.CreateObject("cam").AddComponent<Camera>();
        cam.FieldOfView = 90f;
        t.World.Input.SetScreenSize(800, 400);

        // With a 90 degree vertical view, a point as far up as ahead sits on the top edge (y = height: screen points
        // are from the bottom-left); the width follows the aspect.
        Assert.Equal(new Vector3(400f, 400f, 5f), cam.WorldToScreenPoint(new Vector3(0f, 5f, 5f)));
        // The aspect is 800 / 400 = 2, so at depth 5 the half height is 5 and the half width 10,
        // which puts this point on the right edge.
        Assert.Equal(new Vector3(800f, 200f, 5f), cam.WorldToScreenPoint(new Vector3(10f, 0f, 5f)));
        // At depth 10 the half extents are 20 and 10, and pixel (0, 0) is the bottom-left corner.
        Assert.Equal(new Vector3(-20f, -10f, 10f), cam.ScreenToWorldPoint(Vector2.Zero, 10f));
        Assert.False(cam.IsInFront(new Vector3(0f, 0f, -1f)));
        Assert.Equal(Vector3.UnitZ, cam.ScreenPointToRay(new Vector2(400f, 200f)).Direction);

        // The pointer's window pixels (from the top-left) turn into the same convention.
        t.World.Input.SetPointer(new Vector2(800f, 0f), false);
        t.Step();
        // The top-right window pixel has y = 0, which becomes 400 - 0 = 400; the way back below
        // turns 10 into 400 - 10 = 390.
        Assert.Equal(new Vector2(800f, 400f), t.World.Input.PointerScreenPoint);
        Assert.Equal(new Vector2(10f, 390f), t.World.Input.ToWindowPixel(new Vector2(10f, 10f)));
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_so_else_the_first()
    {
        var t = new TestWorld();
        Camera first = t.World.CreateObject("a").AddComponent<Camera>();
        Camera tagged = t.World.CreateObject("b").AddComponent<Camera>();
        Assert.Same(first, t.World.Rendering.MainCamera);

        tagged.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, t.World.Rendering.MainCamera);
        tagged.Enabled = false;
        Assert.Same(first, t.World.Rendering.MainCamera);
        first.SceneObject.SetActive(false);
        // The tagged camera is still disabled and the first is now inactive, so no candidate is
        // left and the result is null.
        Assert.Null(t.World.Rendering.MainCamera);
    }
}
