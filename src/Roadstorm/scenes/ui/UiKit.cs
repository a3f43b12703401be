namespace Roadstorm.Scenes;

/// <summary>Builds widgets for scene data: every rectangle is in pixels of the 1280x720 reference screen.</summary>
public static class UiKit
{
    // Opaque: text under a card, such as the run's hint under a tutorial page, must not show through it.
    public static readonly Rgba PanelColor = new(16, 22, 38, 255);
    public static readonly Rgba AccentColor = new(255, 196, 0);
    public static readonly Rgba ButtonColor = new(40, 110, 200, 240);
    public static readonly Rgba GoodColor = new(46, 160, 80, 240);
    public static readonly Rgba DangerColor = new(200, 60, 50, 240);
    public static readonly Rgba TextColor = new(240, 244, 250);

    /// <summary>The root of a scene's interface, covering the whole window.</summary>
    public static GameObject Canvas(string name = "Canvas")
    {
        var canvas = new GameObject(name);
        canvas.Add(UiRect.Fill());
        return canvas;
    }

    public static GameObject Group(GameObject parent, string name, Anchor anchor, float x, float y, float width, float height)
    {
        var obj = parent.AddChild(new GameObject(name));
        obj.Add(new UiRect(anchor, new Vector2(x, y), new Vector2(width, height)));
        return obj;
    }

    /// <summary>A full-screen group (no background) that can be shown and hidden as one.</summary>
    public static GameObject Layer(GameObject parent, string name)
    {
        var obj = parent.AddChild(new GameObject(name));
        obj.Add(UiRect.Fill());
        return obj;
    }

    public static GameObject Panel(GameObject parent, string name, Anchor anchor, float x, float y, float width, float height, Rgba? color = null, float cornerRadius = 14f)
    {
        var obj = Group(parent, name, anchor, x, y, width, height);
        obj.Add(new Panel { Color = color ?? PanelColor, CornerRadius = cornerRadius, Border = new Rgba(255, 255, 255, 40) });
        return obj;
    }

    /// <summary>A full-screen dimmed backdrop for a modal panel.</summary>
    public static GameObject Backdrop(GameObject parent, string name, byte alpha = 150)
    {
        var obj = parent.AddChild(new GameObject(name));
        obj.Add(UiRect.Fill());
        obj.Add(new Panel { Color = new Rgba(0, 0, 0, alpha) });
        return obj;
    }

    public static TextLabel Label(GameObject parent, string name, string text, Anchor anchor, float x, float y, float width, float height, float fontSize = 28f, Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        var obj = Group(parent, name, anchor, x, y, width, height);
        return obj.Add(new TextLabel(text, fontSize) { Color = color ?? TextColor, Align = align });
    }

    public static Button Button(GameObject parent, string name, string label, Anchor anchor, float x, float y, float width, float height, Rgba? color = null, float fontSize = 30f)
    {
        var obj = Group(parent, name, anchor, x, y, width, height);
        return obj.Add(new Button(label) { Color = color ?? ButtonColor, FontSize = fontSize });
    }

    public static FillImage Fill(GameObject parent, string name, Anchor anchor, float x, float y, float width, float height, Rgba color)
    {
        var obj = Group(parent, name, anchor, x, y, width, height);
        return obj.Add(new FillImage { Color = color });
    }
}
