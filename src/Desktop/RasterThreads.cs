using System.Runtime.InteropServices;

namespace Tavori.Desktop;

/// <summary>
/// How many threads Mesa's software rasteriser (llvmpipe) draws with. By default it starts one per core and wakes
/// all of them for every frame, though a frame of this game redraws a small rectangle (the running clock: a few
/// digits); the wake-ups cost more than the drawing. Three threads keep a whole redrawn frame at 60 a second in a
/// fullscreen window and let the clock cost a fraction. Only the software rasteriser reads the variable, once,
/// when the GL library starts a window: it is put into the process's environment before that, and only when the
/// user has not chosen a count.
/// </summary>
internal static class RasterThreads
{
    public const string Variable = "LP_NUM_THREADS";
    public const int Count = 3;

    /// <summary>The count set, or null when the user's own stands (a value of any kind, even an empty one).</summary>
    public static string? Choose(Func<string, string?> get, Action<string, string> set, int processors)
    {
        if (get(Variable) != null) return null;
        var value = Math.Clamp(processors, 1, Count).ToString(System.Globalization.CultureInfo.InvariantCulture);
        set(Variable, value);
        return value;
    }

    /// <summary>Sets the count in the native environment (where the GL library reads it) unless the user has one.</summary>
    public static string? Apply()
    {
        if (OperatingSystem.IsWindows()) return null;
        return Choose(Environment.GetEnvironmentVariable, (name, value) =>
        {
            // Not Environment.SetEnvironmentVariable: on Unix it changes the runtime's own copy, not what C code reads.
            if (SetEnv(name, value, 0) == 0) Environment.SetEnvironmentVariable(name, value);
        }, Environment.ProcessorCount);
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
