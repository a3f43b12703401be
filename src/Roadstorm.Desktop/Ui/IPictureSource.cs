namespace Roadstorm.Desktop.Ui;

/// <summary>Pictures the host draws into the interface's picture slots.</summary>
public interface IPictureSource
{
    /// <summary>Draws the picture named <paramref name="key"/> into <paramref name="rect"/>; false when there is none.</summary>
    bool Draw(string key, ScreenRect rect);
}
