
namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// A chequered line across the road at the finishing road end, with a chequered banner on two
/// posts over it. Drawn by the renderer only: the game's road has no such object, so nothing in
/// the run can touch it.
/// </summary>
public static class FinishLinePainter
{
    private const float Cell = 8f;
    private const float SurfaceY = 1.74f;
    private const float BannerY = 34f;
    private static readonly Rgba Light = new(245, 245, 245);
    private static readonly Rgba Dark = new(24, 24, 28);
    private static readonly Rgba Post = new(200, 200, 205);

    public static void Paint(float finishZ, InstanceBatch boxes)
    {
        var half = RoadTemplates.RoadHalfWidth;
        var columns = (int)(half * 2 / Cell);
        var start = -columns * Cell / 2;
        for (var col = 0; col < columns; col++)
        {
            var x = start + (col + 0.5f) * Cell;
            for (var row = 0; row < 2; row++)
            {
                var z = finishZ + (row - 0.5f) * Cell;
                boxes.Add(Box(new Vector3(x, SurfaceY, z), new Vector3(Cell, 0.1f, Cell)), (row + col) % 2 == 0 ? Light : Dark, WorldShader.LookFlat);
                boxes.Add(Box(new Vector3(x, BannerY + row * 4f, finishZ), new Vector3(Cell, 4f, 0.6f)), (row + col) % 2 == 0 ? Dark : Light, WorldShader.LookFlat);
            }
        }
        var post = new Vector3(2f, BannerY + 8f - SurfaceY, 2f);
        var postY = (SurfaceY + BannerY + 8f) / 2;
        boxes.Add(Box(new Vector3(-half - 2f, postY, finishZ), post), Post, WorldShader.LookFlat);
        boxes.Add(Box(new Vector3(half + 2f, postY, finishZ), post), Post, WorldShader.LookFlat);
    }

    private static Matrix4x4 Box(Vector3 centre, Vector3 size) =>
        new(size.X, 0, 0, 0, 0, size.Y, 0, 0, 0, 0, size.Z, 0, centre.X, centre.Y, centre.Z, 1);
}
