using System.Runtime.InteropServices;
using System.Text;

namespace Roadstorm.Desktop.Ui;

/// <summary>
/// UTF-8 copies of the texts drawn, kept between frames: raylib wants C strings, and converting
/// every label every frame would allocate. Texts that change often (a timer) roll the cache over.
/// </summary>
public sealed unsafe class NativeText : IDisposable
{
    private const int Limit = 1024;
    private readonly Dictionary<string, nint> cache = new(StringComparer.Ordinal);

    public sbyte* Get(string text)
    {
        if (cache.TryGetValue(text, out var p)) return (sbyte*)p;
        if (cache.Count >= Limit) Clear();
        var byteCount = Encoding.UTF8.GetByteCount(text);
        var buffer = (byte*)NativeMemory.Alloc((nuint)byteCount + 1);
        Encoding.UTF8.GetBytes(text, new Span<byte>(buffer, byteCount));
        buffer[byteCount] = 0;
        cache[text] = (nint)buffer;
        return (sbyte*)buffer;
    }

    private void Clear()
    {
        foreach (var p in cache.Values) NativeMemory.Free((void*)p);
        cache.Clear();
    }

    public void Dispose() => Clear();
}
