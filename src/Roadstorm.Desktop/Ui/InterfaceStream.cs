using System.Runtime.InteropServices;
using Raylib_cs;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// The interface of a frame as raylib batches it: every shape and glyph the host's painters draw
/// goes into one render batch of our own, and before it is drawn its vertices and draw calls are
/// kept, so the next frame can tell whether the interface changed at all (to the vertex) and, if
/// it has to, draw the same interface again without running the painters twice (they take input
/// and record hit regions as they draw).
/// </summary>
public sealed unsafe class InterfaceStream : IDisposable
{
    // As large as raylib's own batch: a screen's interface never fills it.
    private const int Elements = 8192;
    // A flush puts the batch's depth back to -1; starting the interface above it shows whether one
    // happened in between (the depth only orders 2D shapes, and stays well inside the view's range).
    private const float StartDepth = -0.5f;

    private readonly RenderBatch* batch;
    private int[] draws = [];
    private float[] positions = [];
    private float[] texcoords = [];
    private byte[] colors = [];
    private int[] lastDraws = [];
    private float[] lastPositions = [];
    private float[] lastTexcoords = [];
    private byte[] lastColors = [];
    private int drawCount, vertexCount, lastDrawCount, lastVertexCount;
    private bool kept, lastKept, open;

    public InterfaceStream()
    {
        batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, Elements);
    }

    /// <summary>Starts taking the interface: what was batched before is drawn first.</summary>
    public void Begin()
    {
        Rlgl.SetRenderBatchActive(batch);
        batch->CurrentDepth = StartDepth;
        open = true;
    }

    /// <summary>
    /// Ends taking it (before anything is drawn of it): keeps what was batched, and says whether it
    /// differs from the last interface kept. True as well when it could not be kept whole.
    /// </summary>
    public bool End()
    {
        (draws, lastDraws) = (lastDraws, draws);
        (positions, lastPositions) = (lastPositions, positions);
        (texcoords, lastTexcoords) = (lastTexcoords, texcoords);
        (colors, lastColors) = (lastColors, colors);
        (drawCount, lastDrawCount) = (0, drawCount);
        (vertexCount, lastVertexCount) = (0, vertexCount);
        lastKept = kept;
        kept = Keep();
        return !kept || !lastKept || !Same();
    }

    /// <summary>Draws what is batched and goes back to raylib's own batch.</summary>
    public void Finish()
    {
        if (!open) return;
        Rlgl.SetRenderBatchActive(null);
        open = false;
    }

    /// <summary>Forgets the last interface: the next one counts as changed.</summary>
    public void Forget() => kept = false;

    /// <summary>The interface last taken was kept whole, so it can be drawn again.</summary>
    public bool Kept => kept;

    /// <summary>Batches the interface last kept again, as it was drawn; false when none is kept whole.</summary>
    public bool Replay()
    {
        if (!kept) return false;
        var vertex = 0;
        for (var d = 0; d < drawCount; d++)
        {
            var mode = draws[d * 4];
            var count = draws[d * 4 + 1];
            var skip = draws[d * 4 + 2];
            Rlgl.SetTexture((uint)draws[d * 4 + 3]);
            Rlgl.Begin((DrawMode)mode);
            for (var v = vertex; v < vertex + count; v++)
            {
                Rlgl.Color4ub(colors[v * 4], colors[v * 4 + 1], colors[v * 4 + 2], colors[v * 4 + 3]);
                Rlgl.TexCoord2f(texcoords[v * 2], texcoords[v * 2 + 1]);
                Rlgl.Vertex3f(positions[v * 3], positions[v * 3 + 1], positions[v * 3 + 2]);
            }
            Rlgl.End();
            vertex += count + skip;
        }
        Rlgl.SetTexture(0);
        return true;
    }

    private bool Keep()
    {
        // A flush in the middle drew part of the interface already: it cannot be told or drawn again.
        if (batch->CurrentDepth < StartDepth) return false;
        var count = batch->DrawCounter;
        var calls = batch->Draws;
        var vertices = 0;
        for (var d = 0; d < count; d++) vertices += calls[d].VertexCount + calls[d].VertexAlignment;
        if (vertices > Elements * 4) return false;
        Grow(ref draws, count * 4);
        Grow(ref positions, vertices * 3);
        Grow(ref texcoords, vertices * 2);
        Grow(ref colors, vertices * 4);
        for (var d = 0; d < count; d++)
        {
            draws[d * 4] = (int)calls[d].Mode;
            draws[d * 4 + 1] = calls[d].VertexCount;
            draws[d * 4 + 2] = calls[d].VertexAlignment;
            draws[d * 4 + 3] = (int)calls[d].TextureId;
        }
        var buffer = batch->VertexBuffer;
        new ReadOnlySpan<float>(buffer->Vertices, vertices * 3).CopyTo(positions);
        new ReadOnlySpan<float>(buffer->TexCoords, vertices * 2).CopyTo(texcoords);
        new ReadOnlySpan<byte>(buffer->Colors, vertices * 4).CopyTo(colors);
        drawCount = count;
        vertexCount = vertices;
        return true;
    }

    private bool Same()
    {
        if (drawCount != lastDrawCount || vertexCount != lastVertexCount) return false;
        return draws.AsSpan(0, drawCount * 4).SequenceEqual(lastDraws.AsSpan(0, drawCount * 4))
               && colors.AsSpan(0, vertexCount * 4).SequenceEqual(lastColors.AsSpan(0, vertexCount * 4))
               && MemoryMarshal.AsBytes(positions.AsSpan(0, vertexCount * 3)).SequenceEqual(MemoryMarshal.AsBytes(lastPositions.AsSpan(0, vertexCount * 3)))
               && MemoryMarshal.AsBytes(texcoords.AsSpan(0, vertexCount * 2)).SequenceEqual(MemoryMarshal.AsBytes(lastTexcoords.AsSpan(0, vertexCount * 2)));
    }

    private static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[Math.Max(length, array.Length * 2)];
    }

    public void Dispose()
    {
        Finish();
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
    }
}
