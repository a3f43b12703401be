using System.Runtime.InteropServices;

namespace Roadstorm.Desktop.App;

/// <summary>
/// The C heap's policy for the window. glibc raises its mmap threshold each time a large mapped
/// block is freed, so the software renderer's large buffers (render targets remade when the render
/// scale changes) then come from the heap and stay resident after they are freed. A fixed threshold
/// keeps such blocks mapped, so freeing one gives its memory back. Fixing it also fixes the heap's
/// trim threshold at 128 KiB, so the renderer's per-frame scratch memory was handed back and faulted
/// in again a few times a second; a few megabytes of free heap are kept instead.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThresholdOption = -3; // M_MMAP_THRESHOLD
    private const int MmapThresholdBytes = 128 * 1024;
    private const int TrimThresholdOption = -1; // M_TRIM_THRESHOLD
    private const int TrimThresholdBytes = 8 * 1024 * 1024;

    public static void KeepLargeBlocksMapped()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = mallopt(MmapThresholdOption, MmapThresholdBytes);
            _ = mallopt(TrimThresholdOption, TrimThresholdBytes);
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
