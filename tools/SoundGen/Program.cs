/*
 * Picks jobs from the catalogue, renders them to WAV files unless only checking, then checks what
 * is on disk. The writing pass finishes before the checking pass starts, and the second reads the
 * files back, so encoding and rounding are checked along with the synthesis. Faults add up over
 * the jobs and decide the exit code.
 */
using SoundGen.Dsp;

namespace SoundGen;

/// <summary>
/// Writes the game's sounds and checks them. Usage:
///   SoundGen [OUTPUT_DIR] [--only NAME[,NAME...]]   write (then check) the sounds
///   SoundGen --check [DIR]                           check the files already there
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var dir = "src/Game/assets/Sounds";
        HashSet<string>? only = null;
        bool checkOnly = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--only": only = [.. args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries)]; break;
                case "--check": checkOnly = true; break;
                default: dir = args[i]; break;
            }
        }

        // Names match exactly, including case. An unknown name is dropped without a message as
        // long as another one matches.
        var jobs = SoundCatalogue.All().Where(j => only is null || only.Contains(j.Name)).ToList();
        if (jobs.Count == 0)
        {
            Console.Error.WriteLine("Nothing to do; names: " + string.Join(", ", SoundCatalogue.All().Select(j => j.Name)));
            return 1;
        }
        if (!checkOnly)
        {
            // Jobs run at the same time, so their Make functions must not share mutable state, and
            // each needs its own file.
            Parallel.ForEach(jobs, job =>
            {
                // Decibels become a linear peak: -4 dB gives 10^(-0.2), about 0.63 of full scale.
                var pcm = job.Make().ToPcm(Math.Pow(10, job.PeakDb / 20));
                var file = Path.Combine(dir, job.File);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, Wave.Encode(pcm, Track.Rate));
            });
        }

        int faults = 0;
        long total = 0;
        foreach (var job in jobs)
        {
            var file = Path.Combine(dir, job.File);
            if (!File.Exists(file))
            {
                Console.WriteLine($"{job.File}: missing");
                faults++;
                continue;
            }
            var bytes = File.ReadAllBytes(file);
            total += bytes.Length;
            var (pcm, rate) = Wave.Decode(bytes);
            var report = Analysis.Check(job.File, pcm, rate, job.Loop);
            Console.WriteLine($"{report}  {bytes.Length / 1024} KiB");
            faults += report.Faults.Count;
        }
        Console.WriteLine($"{jobs.Count} files, {total / 1024} KiB, {faults} faults");
        // A missing file counts as a fault too, so a script sees exit code 1 for it.
        return faults == 0 ? 0 : 1;
    }
}
