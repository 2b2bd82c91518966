using System.Diagnostics;
using System.Globalization;
using Tavori.Game;

// Times the solver on classic deals, one after another on one thread, and prints the verdict counts and
// the median, 99th percentile and worst time of a deal.
//   (no arguments)        the fixed sample: 1,000 deals spread evenly over 1 to 32,000
//   --deals A-B           every deal from A to B
//   --deal N              one deal, with its positions and move count
//   --list A,B,C          these deals
//   --positions N         the budget of stored positions per deal (default: the solver's)
//   --csv FILE            one line per deal: number, verdict, milliseconds, positions, moves
var deals = Enumerable.Range(0, 1000).Select(i => 1 + i * 32).ToList();
int budget = FreeCellSolver.DEFAULT_POSITIONS;
string? csv = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--deals":
        {
            var r = args[++i].Split('-');
            int a = int.Parse(r[0], CultureInfo.InvariantCulture), b = int.Parse(r[1], CultureInfo.InvariantCulture);
            deals = Enumerable.Range(a, b - a + 1).ToList();
            break;
        }
        case "--deal": deals = [int.Parse(args[++i], CultureInfo.InvariantCulture)]; break;
        case "--list": deals = args[++i].Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToList(); break;
        case "--positions": budget = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--csv": csv = args[++i]; break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}");
            return 2;
    }
}

var solver = new FreeCellSolver();
// Warm up the code paths (and the solver's tables) before anything is timed.
foreach (int d in new[] { 1, 2, 3, 4, 5 }) solver.Solve(Position(d), budget);

var times = new List<double>(deals.Count);
var counts = new Dictionary<SolverVerdict, int>();
var lines = new List<string>();
var worst = (deal: 0, ms: 0.0);
var sw = new Stopwatch();
long totalPositions = 0;
foreach (int d in deals)
{
    var p = Position(d);
    sw.Restart();
    var r = solver.Solve(p, budget);
    sw.Stop();
    double ms = sw.Elapsed.TotalMilliseconds;
    times.Add(ms);
    counts[r.Verdict] = counts.GetValueOrDefault(r.Verdict) + 1;
    if (ms > worst.ms) worst = (d, ms);
    if (r.Verdict == SolverVerdict.Solvable && !Replays(p, r.Moves))
    {
        Console.Error.WriteLine($"deal {d}: the solution does not clear the table");
        return 1;
    }
    if (csv != null) lines.Add(FormattableString.Invariant($"{d},{r.Verdict},{ms:F3},{r.Positions},{r.Moves.Count}"));
    totalPositions += r.Positions;
    if (deals.Count == 1 || r.Verdict != SolverVerdict.Solvable)
        Console.WriteLine(FormattableString.Invariant($"deal {d}: {r.Verdict} in {ms:F1} ms, {r.Positions} positions, {r.Moves.Count} moves"));
}
if (csv != null) File.WriteAllLines(csv, lines);

times.Sort();
double Pct(double q) => times[Math.Min(times.Count - 1, (int)Math.Ceiling(q * times.Count) - 1)];
Console.WriteLine(FormattableString.Invariant(
    $"{deals.Count} deals: {string.Join(", ", counts.OrderBy(k => k.Key).Select(k => $"{k.Value} {k.Key.ToString().ToLowerInvariant()}"))}"));
Console.WriteLine(FormattableString.Invariant(
    $"median {Pct(0.5):F2} ms, 99th percentile {Pct(0.99):F2} ms, worst {worst.ms:F1} ms (deal {worst.deal}), total {times.Sum() / 1000:F1} s, {totalPositions} positions"));
return 0;

static FreeCellPosition Position(int deal) => new(FreeCellDeal.Classic(deal).Cards());

// Every move must be one the table allows, and the last must clear it.
static bool Replays(FreeCellPosition start, IReadOnlyList<FreeCellMove> moves)
{
    var p = start.Clone();
    foreach (var m in moves)
    {
        if (!p.IsLegal(m)) return false;
        p.Apply(m);
    }
    return p.Cleared;
}
