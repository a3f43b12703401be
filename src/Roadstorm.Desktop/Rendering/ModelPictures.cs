using Raylib_cs;
using Roadstorm.Desktop.Ui;

namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// The car-selection pictures, rendered once from the same car models the run draws: each car on
/// a small stage of its own, seen from the front quarter, into a texture the card then shows.
/// </summary>
public sealed class ModelPictures : IPictureSource, IDisposable
{
    private const int Width = 480;
    private const int Height = 240;

    private static readonly SkyLook Studio = new("Studio", new Rgba(16, 22, 38), new Rgba(40, 52, 84), new Rgba(40, 52, 84),
        400, 3000, Vector3.Normalize(new Vector3(-0.5f, 1f, 0.6f)), new Rgba(40, 46, 60));

    private readonly RenderTexture2D[] textures = new RenderTexture2D[CarPictureModels.Count];
    private bool rendered;

    /// <summary>Renders the pictures the first time; call outside any other render target.</summary>
    public void Prepare(SceneRenderer scene)
    {
        if (rendered) return;
        rendered = true;
        var overlay = scene.Overlay;
        scene.Overlay = null;
        for (var i = 0; i < textures.Length; i++)
        {
            var stage = Stage(i + 1);
            textures[i] = Raylib.LoadRenderTexture(Width, Height);
            Raylib.BeginTextureMode(textures[i]);
            scene.Draw(stage, Width, Height);
            Raylib.EndTextureMode();
            Raylib.SetTextureFilter(textures[i].Texture, TextureFilter.Bilinear);
        }
        scene.Overlay = overlay;
    }

    public bool Draw(string key, ScreenRect rect)
    {
        var index = KeyIndex(key);
        if (index < 0 || textures[index].Id == 0) return false;
        var texture = textures[index].Texture;
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), UiRenderer.Rect(rect), Vector2.Zero, 0f, Color.White);
        return true;
    }

    private static int KeyIndex(string key)
    {
        for (var car = 1; car <= CarPictureModels.Count; car++)
            if (key == CarPictureModels.SlotKey(car)) return car - 1;
        return -1;
    }

    /// <summary>A runtime holding one car, built as the run builds it, and a camera on it.</summary>
    private static GameRuntime Stage(int car)
    {
        var runtime = new GameRuntime();
        runtime.Render.Sky = Studio;
        runtime.Spawn(CarPictureModels.Build(car));
        var eye = new Vector3(-30f, 13f, 34f);
        var look = new Vector3(0, 4f, 0f) - eye;
        var camera = new GameObject("PictureCamera") { LocalPosition = eye };
        camera.Add(new Engine.Camera { FieldOfView = 27f, LookOffset = look, FarPlane = 400f });
        runtime.Spawn(camera);
        return runtime;
    }

    public void Dispose()
    {
        foreach (var t in textures)
            if (t.Id != 0) Raylib.UnloadRenderTexture(t);
    }
}
