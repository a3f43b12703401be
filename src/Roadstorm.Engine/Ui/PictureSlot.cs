namespace Roadstorm.Engine;

/// <summary>
/// A place where the host may draw a picture of its own (a 3D model rendered to a texture), named
/// by <see cref="Key"/>. The widget's children are the stand-in, drawn when the host has no such picture.
/// </summary>
public sealed class PictureSlot(string key) : Component
{
    public string Key { get; } = key;
}
