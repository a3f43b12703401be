/*
 * Builds the menu's 3D backdrop as one tree under a single root: ground, road, a stand with the
 * show car, and the camera. Each part is placed relative to its parent, so moving the stand takes
 * the car along. Turntable sits on the car object, so body and wheels turn as one piece.
 */
namespace Roadstorm.Scenes;

/// <summary>The 3D scene behind the menu: the yellow cab turning on a stand beside the road.</summary>
internal static class MenuBackdrop
{
    public static GameObject Build()
    {
        var root = new GameObject("MenuBackdrop");
        var ground = ModelKit.Part(root, "Ground");
        ModelKit.Box(ground, 2000, 1, 2000, new Rgba(52, 96, 58), 0, -0.5f, 0);
        var road = ModelKit.Part(root, "Road", 0, 0.05f, 0);
        ModelKit.Box(road, 148, 0.2f, 2000, new Rgba(60, 62, 70), 0, 0, 600).Look = SurfaceLook.Road;

        // Off to the right, so the menu's buttons do not hide the car.
        var stand = ModelKit.Part(root, "Stand", 24, 0.2f, 16);
        ModelKit.Cylinder(stand, 34, 1.2f, new Rgba(120, 124, 136));
        ModelKit.Cylinder(stand, 30, 1.4f, new Rgba(255, 196, 0), 0, 0.1f, 0);

        var car = ModelKit.Part(stand, "ShowCar", 0, 1.2f, 0);
        car.Add(new Turntable());
        var yellow = new Rgba(250, 196, 20);
        ModelKit.Box(car, 10, 3.2f, 20, yellow, 0, 2.6f, 0).CastsBlobShadow = true;
        ModelKit.Box(car, 8.6f, 2.8f, 9, yellow, 0, 5.4f, -1);
        ModelKit.Box(car, 8.8f, 2.2f, 0.4f, new Rgba(140, 200, 240), 0, 5.4f, 3.6f);
        ModelKit.Box(car, 3, 1, 1.6f, new Rgba(30, 30, 30), 0, 7.3f, -1);
        foreach (var (x, z) in new[] { (-5f, 6.5f), (5f, 6.5f), (-5f, -6.5f), (5f, -6.5f) })
        {
            var wheel = ModelKit.Part(car, "Wheel", x, 1.8f, z);
            // A cylinder's height runs along its own y, so a quarter turn about z lays the wheel's
            // axle across the car.
            wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            ModelKit.Cylinder(wheel, 3.6f, 1.6f, new Rgba(24, 24, 28));
        }

        var camera = ModelKit.Part(root, "MenuCamera", 0, 14, -48);
        // 0.2 radians tips the view down about 11 degrees: at the stand, 64 units ahead, its
        // centre line has dropped about 13 of the camera's 14 units of height.
        camera.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
        camera.Add(new Camera { FieldOfView = 50f, FarPlane = 2500f });
        return root;
    }
}
