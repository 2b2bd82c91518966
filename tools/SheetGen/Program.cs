/*
 * Parses the command line, loads the font, then runs one of three modes: icons, previews or
 * catalogue pictures. The font is checked before the mode is chosen, so a missing one ends any run
 * with exit code 1. Icons win over previews, and both return before a picture is made. Pictures
 * are drawn in parallel, then the half-sized copies are made one by one from the saved files.
 */
using SheetGen.Art;

namespace SheetGen;

/// <summary>Writes the game's pictures. Usage: SheetGen [OUTPUT_DIR] [--fonts DIR] [--only NAME[,NAME...]] [--preview DIR] [--icons DIR]</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var outDir = "src/Game/assets/Images";
        string? fontDir = null;
        HashSet<string>? only = null;
        string? previewDir = null;
        string? iconDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--fonts": fontDir = args[++i]; break;
                case "--only": only = [.. args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries)]; break;
                case "--preview": previewDir = args[++i]; break;
                case "--icons": iconDir = args[++i]; break;
                default: outDir = args[i]; break;
            }
        }
        // Resolved after the loop because it depends on the final outDir: src/Game/assets/Images
        // leads to the sibling src/Game/assets/Fonts.
        fontDir ??= Path.Combine(outDir, "..", "Fonts");
        var fontFile = Path.Combine(fontDir, "Lato-Black.ttf");
        if (!File.Exists(fontFile))
        {
            Console.Error.WriteLine($"Font not found: {fontFile}");
            return 1;
        }
        Kit.LoadFont(fontFile);
        if (iconDir is not null)
        {
            // The desktop icon theme's layout: DIR/hicolor/NxN/apps/tavori.png.
            foreach (var size in AppIcon.Sizes)
            {
                var file = Path.Combine(iconDir, "hicolor", $"{size}x{size}", "apps", "tavori.png");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                using var image = Picture.Draw(size, size, c => AppIcon.Draw(c, size));
                Picture.SavePng(image, file);
                Console.WriteLine($"{file} ({new FileInfo(file).Length / 1024.0:0.0} KiB)");
            }
            return 0;
        }
        if (previewDir is not null)
        {
            Preview.Write(previewDir);
            Console.WriteLine($"previews in {previewDir}");
            return 0;
        }
        Directory.CreateDirectory(outDir);
        Directory.CreateDirectory(Path.Combine(outDir, "Ui"));

        var jobs = Catalogue.All();
        // Names must match exactly, case included. A name that matches no job is passed over, and
        // only an empty result ends the run with the list of names.
        var todo = jobs.Where(j => only is null || only.Contains(j.Name)).ToList();
        if (todo.Count == 0)
        {
            Console.Error.WriteLine("Nothing to do; names: " + string.Join(", ", jobs.Select(j => j.Name)));
            return 1;
        }
        // Jobs run on several threads, so state shared between them must not change here. ForEach
        // returns only when all jobs have ended, which the half-size loop relies on to find its
        // files.
        Parallel.ForEach(todo, job =>
        {
            var file = Path.Combine(outDir, job.File);
            using var image = job.Make();
            Picture.SavePng(image, file);
            Console.WriteLine($"{job.File} ({new FileInfo(file).Length / 1024} KiB)");
        });
        // From the file as written, so the half matches what the game makes of it.
        foreach (var job in todo.Where(j => Catalogue.HalfSized.Contains(j.Name)))
        {
            var file = Path.Combine(outDir, job.File);
            var half = Path.ChangeExtension(file, ".half.png");
            Picture.SaveHalf(file, half);
            Console.WriteLine($"{Path.GetRelativePath(outDir, half)} ({new FileInfo(half).Length / 1024} KiB)");
        }
        return 0;
    }
}
