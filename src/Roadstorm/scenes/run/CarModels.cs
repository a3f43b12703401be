/*
 * Describes the three player cars as data and builds their bodies from simple shapes. PlayerCars
 * creates each car object and passes a road-aligned child of it to BuildBody, which adds the parts
 * common to all cars and then the trim chosen by Style. The offsets are in road axes, so an
 * unaligned body would come out turned.
 */
namespace Roadstorm.Scenes;

/// <summary>One of the three player cars: its look and how it is turned.</summary>
internal sealed record CarModel(string Name, string ModelTag, Rgba Paint, Rgba Trim, bool DrivesAlongZ, CarStyle Style);

/// <summary>
/// Selects only the trim in BuildBody; a value without a case there yields a car with just the
/// common parts.
/// </summary>
internal enum CarStyle { Stripe, Twin, Spoiler }

/// <summary>The low-poly bodies of the player's cars, built in road axes (x across, y up, z forward).</summary>
internal static class CarModels
{
    /// <summary>
    /// Shares its model tag with Red, so only Name tells the two apart. DrivesAlongZ decides the
    /// turn of a car that is not active; the active one goes by carsel.
    /// </summary>
    public static readonly CarModel Yellow = new("YellowCar", GameTags.Red1Player, new Rgba(246, 198, 24), new Rgba(24, 24, 28), false, CarStyle.Stripe);
    public static readonly CarModel White = new("WhiteCar", GameTags.WhitePlayer, new Rgba(236, 238, 242), new Rgba(30, 90, 200), true, CarStyle.Twin);
    public static readonly CarModel Red = new("RedCar", GameTags.Red1Player, new Rgba(212, 30, 36), new Rgba(30, 30, 34), true, CarStyle.Spoiler);

    private static readonly Rgba Glass = new(40, 60, 90);
    private static readonly Rgba Tyre = new(22, 22, 24);
    private static readonly Rgba HeadLight = new(255, 246, 210);
    private static readonly Rgba TailLight = new(255, 40, 30);

    public static void BuildBody(GameObject body, CarModel model)
    {
        // The car object stands 0.5 above the road; the wheels reach down to it.
        var chassis = ModelKit.Box(body, 16, 4, 30, model.Paint, 0, 3.5f, 0);
        chassis.CastsBlobShadow = true;
        // Larger than the chassis by 0.2 across and 0.4 along, so the band shows around it instead
        // of vanishing inside.
        ModelKit.Box(body, 16.2f, 1.2f, 30.4f, model.Trim, 0, 1.8f, 0);
        ModelKit.Box(body, 12.5f, 3f, 12f, Glass, 0, 7f, -2f);
        ModelKit.Box(body, 13f, 0.8f, 10f, model.Paint, 0, 8.8f, -2.5f);

        foreach (var (x, z) in new[] { (-7.4f, 9.5f), (7.4f, 9.5f), (-7.4f, -9.5f), (7.4f, -9.5f) })
        {
            var wheel = ModelKit.Part(body, "Wheel", x, 2f, z);
            // A cylinder stands upright by default, so a quarter turn about z lays its axis across
            // the car.
            wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            ModelKit.Cylinder(wheel, 5f, 2.4f, Tyre);
        }

        foreach (var x in new[] { -5f, 5f })
        {
            // The chassis ends at z = 15 and the lights reach 15.3, so they protrude and stay
            // visible.
            ModelKit.Box(body, 3.2f, 1.2f, 0.4f, HeadLight, x, 4.2f, 15.1f).Look = SurfaceLook.Glow;
            ModelKit.Box(body, 3.2f, 1.2f, 0.4f, TailLight, x, 4.2f, -15.1f).Look = SurfaceLook.Glow;
        }

        switch (model.Style)
        {
            case CarStyle.Stripe:
                ModelKit.Box(body, 3f, 0.2f, 30.2f, model.Trim, 0, 5.6f, 0);
                break;
            case CarStyle.Twin:
                ModelKit.Box(body, 1.4f, 0.2f, 30.2f, model.Trim, -2.2f, 5.6f, 0);
                ModelKit.Box(body, 1.4f, 0.2f, 30.2f, model.Trim, 2.2f, 5.6f, 0);
                break;
            case CarStyle.Spoiler:
                ModelKit.Box(body, 15f, 0.6f, 3f, model.Trim, 0, 8.4f, -13.5f);
                // The struts span y from 5.5 to 8.1, exactly from the chassis top to the underside
                // of the wing; move one and the others must follow.
                ModelKit.Box(body, 0.8f, 2.6f, 1.2f, model.Trim, -5.5f, 6.8f, -13.5f);
                ModelKit.Box(body, 0.8f, 2.6f, 1.2f, model.Trim, 5.5f, 6.8f, -13.5f);
                break;
        }
    }
}
