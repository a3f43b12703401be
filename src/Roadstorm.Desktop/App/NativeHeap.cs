using System.Runtime.InteropServices;

namespace Roadstorm.Desktop.App;

/// <summary>
/// The C heap's policy for the window. glibc raises its mmap threshold each time a large mapped
/// block is freed, so the software renderer's large buffers (render targets remade when the render
/// scale changes) then come from the heap and stay resident after they are freed. A fixed threshold
/// keeps such blocks mapped, so freeing one gives its memory back.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThresholdOption = -3; // M_MMAP_THRESHOLD
    private const int MmapThresholdBytes = 128 * 1024;

    public static void KeepLargeBlocksMapped()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = mallopt(MmapThresholdOption, MmapThresholdBytes);
        }
        catch (EntryPointNotFoundException)
        {
            // Not glibc (musl has no mallopt tuning): nothing to set.
        }
        catch (DllNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int option, int value);
}
