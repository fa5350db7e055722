/*
 * Checks that the camera's mapping from world to screen agrees with its mapping from screen to
 * ray, and that the screen axes run the expected way. Both tests use MakeCamera's view from above
 * and behind the origin.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// At (0, 10, -10) facing the origin, the camera looks 45 degrees down along +z, so the origin
    /// falls at the exact centre of the view.
    /// </summary>
    private static Camera MakeCamera(SceneRuntime rt)
    {
        var obj = rt.Create("Main Camera");
        obj.Transform.Position = new Vector3(0, 10, -10);
        obj.Transform.LookAt(Vector3.Zero);
        return obj.AddBehaviour<Camera>();
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 0, 1)]
    [InlineData(-3, 1, 2)]
    public void A_ray_through_a_projected_point_passes_through_that_point(float x, float y, float z)
    {
        var rt = new SceneRuntime();
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        var cam = MakeCamera(rt);
        var p = new Vector3(x, y, z);
        Vector3 screen = cam.WorldToScreenPoint(p);
        Ray ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the point onto the ray to find the nearest place on it, so the depth from the
        // projection is not needed.
        float along = Vector3.Dot(p - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f);
        Assert.Same(cam, rt.Rendering.MainCamera);
    }

    [Fact]
    public void The_centre_of_the_view_is_the_middle_of_the_screen_and_right_is_right()
    {
        var rt = new SceneRuntime();
        var cam = MakeCamera(rt);
        Vector3 centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 640f, "+x is on the right of a camera looking along +z");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 2)).Y < 360f, "farther along +z is higher on screen");
        Vector3 vp = cam.WorldToViewportPoint(Vector3.Zero);
        Assert.Equal(0.5f, vp.X, 3);
        Assert.True(vp.Z > 0);
        // This point is on the line from the origin through the camera, about 14.1 units behind
        // it.
        Assert.False(cam.IsInFront(new Vector3(0, 20, -20)));
    }
}
