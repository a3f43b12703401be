namespace Roadstorm.Scenes;

/// <summary>Side views of the three cars for the selection cards: a slot for the 3D model's picture, over panels that stand in for it.</summary>
internal static class CarPictures
{
    public readonly record struct CarLook(string Name, Rgba Body, Rgba Trim);

    public static readonly CarLook[] Cars =
    [
        new("Yellow Cab", new Rgba(250, 196, 20), new Rgba(30, 30, 30)),
        new("White Arrow", new Rgba(236, 238, 244), new Rgba(30, 110, 220)),
        new("Red Fury", new Rgba(210, 34, 34), new Rgba(20, 20, 24)),
    ];

    private static readonly Rgba Glass = new(140, 200, 240);
    private static readonly Rgba Tyre = new(24, 24, 28);
    private static readonly Rgba Hub = new(170, 170, 180);
    private static readonly Rgba Lamp = new(255, 240, 170);

    /// <summary>A 240x120 picture of car <paramref name="car"/> (1 to 3), centred in its parent.</summary>
    public static GameObject Build(GameObject parent, int car, float y)
    {
        var look = Cars[car - 1];
        var pic = UiKit.Group(parent, "CarPicture" + car, Anchor.Top, 0, y, 240, 120);
        // The window draws the car's own 3D model here; the panels below stand in without one.
        pic.Add(new PictureSlot(CarPictureModels.SlotKey(car)));
        Piece(pic, "Cabin", 40, 18, 130, 46, look.Body, 16);
        Piece(pic, "WindowFront", 112, 26, 50, 32, Glass, 6);
        Piece(pic, "WindowBack", 50, 26, 54, 32, Glass, 6);
        Piece(pic, "Body", 0, 52, 240, 44, look.Body, 14);
        Piece(pic, "Headlight", 224, 60, 14, 12, Lamp, 4);
        switch (car)
        {
            case 1:
                // The cab's roof sign and its chequered stripe.
                Piece(pic, "RoofSign", 84, 4, 44, 16, look.Trim, 4);
                for (var i = 0; i < 8; i++) Piece(pic, "Check" + i, 20 + i * 26, 70, 13, 10, look.Trim, 0);
                break;
            case 2:
                // A long arrow stripe along the flank.
                Piece(pic, "Stripe", 12, 66, 200, 10, look.Trim, 4);
                Piece(pic, "ArrowHead", 206, 62, 18, 18, look.Trim, 4);
                break;
            default:
                // The spoiler and a dark bonnet stripe.
                Piece(pic, "SpoilerPost", 8, 34, 8, 20, look.Trim, 0);
                Piece(pic, "Spoiler", 0, 26, 40, 10, look.Trim, 3);
                Piece(pic, "BonnetStripe", 170, 52, 60, 8, look.Trim, 3);
                break;
        }
        Wheel(pic, "WheelBack", 30);
        Wheel(pic, "WheelFront", 166);
        return pic;
    }

    private static void Wheel(GameObject pic, string name, float x)
    {
        Piece(pic, name, x, 76, 44, 44, Tyre, 22);
        Piece(pic, name + "Hub", x + 13, 89, 18, 18, Hub, 9);
    }

    private static void Piece(GameObject pic, string name, float x, float y, float w, float h, Rgba color, float radius)
    {
        var obj = UiKit.Group(pic, name, Anchor.TopLeft, x, y, w, h);
        obj.Add(new Panel { Color = color, CornerRadius = radius });
    }
}
