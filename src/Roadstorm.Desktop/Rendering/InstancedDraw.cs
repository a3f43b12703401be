using Raylib_cs;

namespace Roadstorm.Desktop.Rendering;

/// <summary>
/// Instanced drawing with one vertex buffer per batch that lives as long as the renderer: each frame
/// only rewrites the placements in it (growing it now and then), where raylib's own instanced draw
/// makes and frees a buffer on every call. The shader, its matrices and the texture are set once a
/// pass (a run of batches drawn with one program) rather than once a mesh.
/// </summary>
public sealed unsafe class InstancedDraw : IDisposable
{
    private const int FloatType = 0x1406;
    private static readonly int MatrixBytes = sizeof(Matrix4x4);

    private readonly Texture2D texture;
    private readonly Dictionary<InstanceBatch, (uint Id, int Capacity)> buffers = new(ReferenceEqualityComparer.Instance);
    private Shader shader;

    public InstancedDraw(Texture2D texture) => this.texture = texture;

    /// <summary>Binds a shader with the current (3D) matrices and the texture; call once the camera is set.</summary>
    public void BeginPass(Shader shader)
    {
        this.shader = shader;
        Rlgl.EnableShader(shader.Id);
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), view), projection);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
        var slot = 0;
        var samplerLoc = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (samplerLoc >= 0) Rlgl.SetUniform(samplerLoc, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    public void Draw(Mesh mesh, InstanceBatch batch)
    {
        if (batch.Count == 0) return;
        var id = Upload(batch);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(id);
        var location = (uint)shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.EnableVertexAttribute(location + i);
            Rlgl.SetVertexAttribute(location + i, 4, FloatType, false, MatrixBytes, (int)(i * 16));
            Rlgl.SetVertexAttributeDivisor(location + i, 1);
        }
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, batch.Count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, batch.Count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    public static void EndPass()
    {
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private uint Upload(InstanceBatch batch)
    {
        var bytes = batch.Count * MatrixBytes;
        fixed (Matrix4x4* items = batch.Items)
        {
            if (buffers.TryGetValue(batch, out var buffer) && buffer.Capacity >= batch.Count)
            {
                Rlgl.UpdateVertexBuffer(buffer.Id, items, bytes, 0);
                return buffer.Id;
            }
            if (buffer.Id != 0) Rlgl.UnloadVertexBuffer(buffer.Id);
            // The whole array, so the buffer grows as seldom as the batch does.
            var id = Rlgl.LoadVertexBuffer(items, batch.Items.Length * MatrixBytes, true);
            buffers[batch] = (id, batch.Items.Length);
            return id;
        }
    }

    public void Dispose()
    {
        foreach (var (id, _) in buffers.Values) Rlgl.UnloadVertexBuffer(id);
        buffers.Clear();
    }
}
