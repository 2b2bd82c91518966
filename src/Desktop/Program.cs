using Tavori.Desktop;

// Before any file is opened: the log, the data folder, the fonts.
LinuxFileOpener.Install();

// Before the driver's first large allocation.
NativeHeap.FixLargeBlockThreshold();

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}

// Before MonoGame loads the GL library.
RasterThreads.Apply();
using var window = new DesktopGame(options);
try
{
    window.Run();
}
catch (Exception e)
{
    // The log file keeps what ended the run.
    window.Host.Services.Log.Error($"[Desktop] stopped by an unhandled exception: {e}");
    return 1;
}
return window.ExitCode;
