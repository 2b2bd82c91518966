using System.Runtime.CompilerServices;

namespace Tavori.Game;

/// <summary>
/// A best-first search over the table's positions. A position is stored as what lies under each card (a
/// card, the foot of a column, a free cell or home), which is the same for every order of the columns and of
/// the free cells, so each position is searched once whatever order its piles lie in. After every move the
/// cards that can go home without loss go home (a card whose rank − 1 cards of the other colour group are
/// home — nothing can need it on the table any more); searching the rest is complete, so a search that runs
/// out of positions proves the position unsolvable. Moves are those of the table's rules: one card between
/// columns, free cells and home, and runs in sequence; a run longer than the table moves at once counts as
/// one move of the search and comes out as the few moves that carry it through free cells and empty columns.
/// Nothing here touches the scene: a position in, a verdict out.
/// One instance is one worker's: it keeps its tables between searches and is not for two threads at once.
/// </summary>
public sealed class FreeCellSolver
{
    private const int COLS = FreeCell.COLUMN_NUM;
    private const int CARDS = FreeCell.CARD_NUM;
    private const int CAP = 64;                       // cards a column of the working state holds
    // What can lie under a card, besides another card (0 to 51).
    private const byte ON_FOOT = 52, IN_FREE = 53, AT_HOME = 54;
    private const int MAX_PRIORITY = 4095;

    public const int DEFAULT_POSITIONS = 3_000_000;
    /// <summary>One pop in this many takes a position from anywhere in the queue instead of the best.</summary>
    private const int WANDER = 8;

    // ---- the working state: one position, changed by moves and put back by undos ----
    private readonly byte[] _col = new byte[COLS * CAP];
    private readonly int[] _len = new int[COLS];
    private readonly byte[] _under = new byte[CARDS];
    private readonly sbyte[] _colOf = new sbyte[CARDS];   // column, or −1 in a free cell, −2 home
    private readonly byte[] _idx = new byte[CARDS];       // index in its column
    private readonly byte[] _free = new byte[8];
    private int _freeUsed, _freeCap;
    private readonly int[] _home = new int[4];            // cards home, by colour
    private int _homeTotal;
    private PackedKey _key;

    // Undo log: the card moved (with everything above it), what lay under it, the column it left (−1 free).
    private readonly List<(byte card, byte under, sbyte from)> _log = new();
    private readonly byte[] _above = new byte[CARDS];
    private readonly byte[] _runBuf = new byte[CAP];
    private readonly List<ushort> _moves = new();

    // ---- the searched positions ----
    private PackedKey[] _keys = new PackedKey[FIRST_NODES];
    private int[] _parent = new int[FIRST_NODES];
    private ushort[] _via = new ushort[FIRST_NODES];      // card | what it was put on << 6
    private ushort[] _depth = new ushort[FIRST_NODES];
    private int _count;
    private int[] _table = new int[FIRST_TABLE];          // node + 1, open addressing
    private int[][] _bucket = new int[MAX_PRIORITY + 1][];
    private readonly int[] _bucketLen = new int[MAX_PRIORITY + 1];
    private int _minBucket;

    [InlineArray(5)]
    private struct PackedWords { private ulong _w; }

    /// <summary>Six bits per card: what lies under it.</summary>
    private struct PackedKey
    {
        public PackedWords W;

        public readonly bool Same(in PackedKey o) =>
            W[0] == o.W[0] && W[1] == o.W[1] && W[2] == o.W[2] && W[3] == o.W[3] && W[4] == o.W[4];

        public readonly ulong Hash()
        {
            ulong h = W[0] * 0x9E3779B97F4A7C15UL;
            h = (h ^ W[1]) * 0xC2B2AE3D27D4EB4FUL;
            h = (h ^ W[2]) * 0x165667B19E3779F9UL;
            h = (h ^ W[3]) * 0x9E3779B97F4A7C15UL;
            h = (h ^ W[4]) * 0xC2B2AE3D27D4EB4FUL;
            return h ^ (h >> 29);
        }

        public readonly int Get(int card)
        {
            int bit = card * 6, w = bit >> 6, o = bit & 63;
            ulong v = W[w] >> o;
            if (o > 58) v |= W[w + 1] << (64 - o);
            return (int)(v & 63);
        }

        public void Set(int card, int code)
        {
            int bit = card * 6, w = bit >> 6, o = bit & 63;
            W[w] = (W[w] & ~(63UL << o)) | ((ulong)code << o);
            if (o > 58)
            {
                int spill = o - 58;
                ulong m = (1UL << spill) - 1;
                W[w + 1] = (W[w + 1] & ~m) | ((ulong)code >> (64 - o));
            }
        }
    }

    private static int Rank(int card) => card % 13 + 1;
    private static int Colour(int card) => card / 13;
    private static int Index(int code) => code / 100 * 13 + code % 100 - 1;
    private static int Code(int card) => card / 13 * 100 + card % 13 + 1;
    private static bool Fits(int card, int onto) =>
        Rank(onto) == Rank(card) + 1 && ((Colour(onto) ^ Colour(card)) & 1) == 1;

    /// <summary>
    /// Solves a position within <paramref name="maxPositions"/> stored positions in all, or until cancelled.
    /// The search runs in rounds: each round tries every style of <see cref="STYLES"/> with a budget that
    /// doubles from round to round, so a deal that misleads one estimate is soon solved under another; a
    /// search that runs out of positions within its budget is a proof, whatever its style.
    /// </summary>
    public SolverResult Solve(FreeCellPosition position, int maxPositions = DEFAULT_POSITIONS, CancellationToken cancel = default)
    {
        if (position.Columns.Length != COLS || position.Free.Length > _free.Length)
            throw new ArgumentException("the solver plays eight columns and at most eight free cells");
        if (position.Cleared) return new SolverResult(SolverVerdict.Solvable, [], 0);
        // Home cells never empty again: fewer than four of them can never hold every suit.
        if (position.Home.Length < 4) return new SolverResult(SolverVerdict.Unsolvable, [], 0);

        int total = 0;
        try
        {
            for (int round = 0, budget = FIRST_BUDGET; ; round++, budget = budget > int.MaxValue / 2 ? int.MaxValue : budget * 2)
            {
                for (int s = 0; s < STYLES.Length; s++)
                {
                    int cap = Math.Min(budget, maxPositions - total);
                    if (cap <= 0) return new SolverResult(SolverVerdict.Unknown, [], total);
                    var r = Search(position, STYLES[s], (ulong)(round * STYLES.Length + s), cap, cancel);
                    total += r.Positions;
                    if (r.Verdict != SolverVerdict.Unknown) return r with { Positions = total };
                    if (cancel.IsCancellationRequested) return new SolverResult(SolverVerdict.Unknown, [], total);
                }
            }
        }
        finally
        {
            Trim();
        }
    }

    /// <summary>
    /// The moves the search tries from a position (before any card goes home by itself), as moves of its own
    /// slots; a run longer than the table takes at once stands for the few moves that carry it.
    /// </summary>
    internal List<FreeCellMove> MovesFrom(FreeCellPosition position)
    {
        Load(position);
        GenerateMoves();
        return _moves.Select(m => Resolve(position, m & 63, m >> 6)).ToList();
    }

    /// <summary>Weights of one estimate (see <see cref="Heuristic"/>).</summary>
    private readonly record struct Style(int Out, int OverLower, int OverEach, int OverNext, int Free, int Empty, int Depth);

    private static readonly Style[] STYLES =
    [
        new(Out: 8, OverLower: 4, OverEach: 0, OverNext: 2, Free: 3, Empty: 4, Depth: 1),
        new(Out: 5, OverLower: 0, OverEach: 1, OverNext: 2, Free: 3, Empty: 4, Depth: 2),
        new(Out: 5, OverLower: 0, OverEach: 1, OverNext: 2, Free: 3, Empty: 4, Depth: 1),
    ];

    /// <summary>Positions the first round gives each style.</summary>
    private const int FIRST_BUDGET = 100_000;

    private SolverResult Search(FreeCellPosition position, Style style, ulong seed, int maxPositions, CancellationToken cancel)
    {
        _style = style;
        Load(position);
        Closure();
        Reset(seed);
        int root = Store(-1, 0);
        if (_homeTotal == CARDS) return Found(position, root);
        Push(Priority(0), root);

        int expanded = 0;
        while (Pop(out int node))
        {
            if ((++expanded & 255) == 0 && cancel.IsCancellationRequested)
                return new SolverResult(SolverVerdict.Unknown, [], _count);
            Decode(node);
            GenerateMoves();
            foreach (ushort m in _moves)
            {
                int mark = _log.Count;
                int from = _colOf[m & 63];
                Apply(m);
                // The position was closed, so only a move home or the card it uncovered can open more.
                if (m >> 6 == AT_HOME) Closure();
                else if (from >= 0 && _len[from] > 0 && SafeHome(_col[from * CAP + _len[from] - 1]))
                {
                    MoveTo(_col[from * CAP + _len[from] - 1], AT_HOME);
                    Closure();
                }
                if (_homeTotal == CARDS) return Found(position, Store(node, m));
                if (!Seen())
                {
                    if (_count >= maxPositions)
                    {
                        UndoTo(mark);
                        return new SolverResult(SolverVerdict.Unknown, [], _count);
                    }
                    int child = Store(node, m);
                    Push(Priority(_depth[child]), child);
                }
                UndoTo(mark);
            }
        }
        return new SolverResult(SolverVerdict.Unsolvable, [], _count);
    }

    // Greedy on the estimate, held back a little by the moves made so far.
    private int Priority(int depth) => Math.Clamp(Heuristic() + depth * _style.Depth + 64, 0, MAX_PRIORITY);

    // ---- the working state ----

    private void Load(FreeCellPosition p)
    {
        Array.Clear(_len);
        Array.Clear(_home);
        _homeTotal = 0;
        _freeUsed = 0;
        _freeCap = p.Free.Length;
        _log.Clear();
        _key = default;
        for (int c = 0; c < COLS; c++)
        {
            var column = p.Columns[c];
            for (int k = 0; k < column.Count; k++)
            {
                int card = Index(column[k]);
                _col[c * CAP + k] = (byte)card;
                _colOf[card] = (sbyte)c;
                _idx[card] = (byte)k;
                SetUnder(card, k == 0 ? ON_FOOT : _col[c * CAP + k - 1]);
            }
            _len[c] = column.Count;
        }
        foreach (int f in p.Free)
        {
            if (f == 0) continue;
            int card = Index(f);
            _free[_freeUsed++] = (byte)card;
            _colOf[card] = -1;
            SetUnder(card, IN_FREE);
        }
        foreach (var pile in p.Home)
        {
            foreach (int h in pile)
            {
                int card = Index(h);
                _colOf[card] = -2;
                SetUnder(card, AT_HOME);
                _home[Colour(card)]++;
                _homeTotal++;
            }
        }
    }

    private void SetUnder(int card, int code)
    {
        _under[card] = (byte)code;
        _key.Set(card, code);
    }

    /// <summary>Lays out a stored position: columns in the order of their foot cards.</summary>
    private void Decode(int node)
    {
        _key = _keys[node];
        _log.Clear();
        Array.Fill(_above, (byte)255);
        Array.Clear(_home);
        _homeTotal = 0;
        _freeUsed = 0;
        Span<byte> feet = stackalloc byte[COLS];
        int nFeet = 0;
        for (int card = 0; card < CARDS; card++)
        {
            int u = _key.Get(card);
            _under[card] = (byte)u;
            if (u < CARDS) _above[u] = (byte)card;
            else if (u == ON_FOOT) feet[nFeet++] = (byte)card;
            else if (u == IN_FREE)
            {
                _free[_freeUsed++] = (byte)card;
                _colOf[card] = -1;
            }
            else
            {
                _colOf[card] = -2;
                _home[Colour(card)]++;
                _homeTotal++;
            }
        }
        for (int c = 0; c < COLS; c++)
        {
            int k = 0;
            if (c < nFeet)
            {
                for (int x = feet[c]; x != 255; x = _above[x])
                {
                    _col[c * CAP + k] = (byte)x;
                    _colOf[x] = (sbyte)c;
                    _idx[x] = (byte)k;
                    k++;
                }
            }
            _len[c] = k;
        }
    }

    /// <summary>Takes a card (with the cards above it, in a column) off its place; returns the count.</summary>
    private int Detach(int card)
    {
        int from = _colOf[card];
        if (from >= 0)
        {
            int start = _idx[card], n = _len[from] - start;
            Array.Copy(_col, from * CAP + start, _runBuf, 0, n);
            _len[from] = start;
            return n;
        }
        _runBuf[0] = (byte)card;
        if (from == -1)
        {
            int i = Array.IndexOf(_free, (byte)card, 0, _freeUsed);
            _free[i] = _free[--_freeUsed];
        }
        else
        {
            _home[Colour(card)]--;
            _homeTotal--;
        }
        return 1;
    }

    private void AttachColumn(int c, int n)
    {
        int at = _len[c];
        for (int i = 0; i < n; i++)
        {
            int x = _runBuf[i];
            _col[c * CAP + at + i] = (byte)x;
            _colOf[x] = (sbyte)c;
            _idx[x] = (byte)(at + i);
        }
        _len[c] = at + n;
    }

    private void MoveTo(int card, int dest)
    {
        int from = _colOf[card];
        _log.Add(((byte)card, _under[card], (sbyte)(from >= 0 ? from : -1)));
        int n = Detach(card);
        switch (dest)
        {
            case AT_HOME:
                _colOf[card] = -2;
                _home[Colour(card)]++;
                _homeTotal++;
                SetUnder(card, AT_HOME);
                break;
            case IN_FREE:
                _colOf[card] = -1;
                _free[_freeUsed++] = (byte)card;
                SetUnder(card, IN_FREE);
                break;
            case ON_FOOT:
            {
                int c = 0;
                while (_len[c] > 0) c++;
                AttachColumn(c, n);
                SetUnder(card, ON_FOOT);
                break;
            }
            default:
                AttachColumn(_colOf[dest], n);
                SetUnder(card, dest);
                break;
        }
    }

    private void Apply(ushort m) => MoveTo(m & 63, m >> 6);

    private void UndoTo(int mark)
    {
        for (int i = _log.Count - 1; i >= mark; i--)
        {
            var (card, under, from) = _log[i];
            int n = Detach(card);
            if (from >= 0) AttachColumn(from, n);
            else
            {
                _colOf[card] = -1;
                _free[_freeUsed++] = card;
            }
            SetUnder(card, under);
        }
        _log.RemoveRange(mark, _log.Count - mark);
    }

    /// <summary>A card that can go home and that nothing on the table can need any more.</summary>
    private bool SafeHome(int card)
    {
        int r = Rank(card), c = Colour(card);
        if (_home[c] != r - 1) return false;
        if (r <= 2) return true;
        int oa = (c & 1) ^ 1, ob = oa + 2;
        int lo = Math.Min(_home[oa], _home[ob]);
        // Both cards that could lie on it are home; or they can go home themselves, and so can the
        // cards that could lie on them.
        return lo >= r - 1 || (lo >= r - 2 && _home[c ^ 2] >= r - 3);
    }

    /// <summary>Sends home every card that can go without loss, until none can.</summary>
    private void Closure()
    {
        bool more = true;
        while (more)
        {
            more = false;
            for (int c = 0; c < COLS; c++)
            {
                if (_len[c] == 0) continue;
                int top = _col[c * CAP + _len[c] - 1];
                if (SafeHome(top))
                {
                    MoveTo(top, AT_HOME);
                    more = true;
                }
            }
            for (int i = _freeUsed - 1; i >= 0; i--)
            {
                int card = _free[i];
                if (SafeHome(card))
                {
                    MoveTo(card, AT_HOME);
                    more = true;
                }
            }
        }
    }

    private int EmptyColumns()
    {
        int e = 0;
        for (int c = 0; c < COLS; c++) if (_len[c] == 0) e++;
        return e;
    }

    /// <summary>Length of the run in sequence at the top of a column.</summary>
    private int SequenceAtTop(int c)
    {
        int n = _len[c];
        if (n == 0) return 0;
        int k = 1;
        while (k < n && Fits(_col[c * CAP + n - k], _col[c * CAP + n - k - 1])) k++;
        return k;
    }

    private void GenerateMoves()
    {
        _moves.Clear();
        int empty = EmptyColumns();
        int freeLeft = _freeCap - _freeUsed;
        // A run the table would not take in one move still goes as a few, through the free cells and the
        // empty columns: (free + 1) × 2^empty cards onto a column, half that into an empty one.
        int reachOnto = (freeLeft + 1) << empty;
        int reachEmpty = empty > 0 ? (freeLeft + 1) << (empty - 1) : 0;

        // Free cells: home, onto a column, into an empty column.
        for (int i = 0; i < _freeUsed; i++)
        {
            int card = _free[i];
            if (_home[Colour(card)] == Rank(card) - 1) _moves.Add((ushort)(card | AT_HOME << 6));
            for (int d = 0; d < COLS; d++)
                if (_len[d] > 0 && Fits(card, _col[d * CAP + _len[d] - 1]))
                    _moves.Add((ushort)(card | _col[d * CAP + _len[d] - 1] << 6));
            if (empty > 0) _moves.Add((ushort)(card | ON_FOOT << 6));
        }

        for (int s = 0; s < COLS; s++)
        {
            int n = _len[s];
            if (n == 0) continue;
            int top = _col[s * CAP + n - 1];
            int seq = SequenceAtTop(s);
            int reach = Math.Min(seq, reachOnto);
            if (_home[Colour(top)] == Rank(top) - 1) _moves.Add((ushort)(top | AT_HOME << 6));
            // Onto another column: the run whose deepest card fits under that column's top.
            for (int d = 0; d < COLS; d++)
            {
                if (d == s || _len[d] == 0) continue;
                int dt = _col[d * CAP + _len[d] - 1];
                int k = Rank(dt) - 1 - Rank(top);          // depth of the fitting card in the run
                if (k < 0 || k >= reach) continue;
                int baseCard = _col[s * CAP + n - 1 - k];
                if (Fits(baseCard, dt)) _moves.Add((ushort)(baseCard | dt << 6));
            }
            // Into an empty column: any part of the run, not the whole column.
            if (empty > 0)
            {
                int most = Math.Min(seq, reachEmpty);
                for (int k = 1; k <= most; k++)
                    if (k < n) _moves.Add((ushort)(_col[s * CAP + n - k] | ON_FOOT << 6));
            }
            if (freeLeft > 0) _moves.Add((ushort)(top | IN_FREE << 6));
        }
    }

    // ---- scoring ----

    /// <summary>
    /// Lower is closer to a cleared table: cards still out, every card that lies over a lower card of its
    /// column (once for each such card under it), the cards over the next card each suit needs home, the
    /// free cells taken; an empty column counts in favour.
    /// </summary>
    private Style _style;

    /// <summary>
    /// Lower is closer to a cleared table: cards still out; cards that lie over a lower card of their
    /// column (once, and once for each such card under them); the cards over the next card each suit needs
    /// home; the free cells taken; an empty column counts in favour.
    /// </summary>
    private int Heuristic()
    {
        var w = _style;
        int h = (CARDS - _homeTotal) * w.Out;
        for (int c = 0; c < COLS; c++)
        {
            int n = _len[c], min = 99;
            for (int k = 0; k < n; k++)
            {
                int r = Rank(_col[c * CAP + k]);
                if (r > min) h += w.OverLower;
                else min = r;
                if (w.OverEach > 0)
                    for (int j = 0; j < k; j++)
                        if (Rank(_col[c * CAP + j]) < r) h += w.OverEach;
            }
        }
        for (int colour = 0; colour < 4; colour++)
        {
            if (_home[colour] == 13) continue;
            int next = colour * 13 + _home[colour];
            int c = _colOf[next];
            if (c >= 0) h += w.OverNext * (_len[c] - 1 - _idx[next]);
        }
        return h + _freeUsed * w.Free - EmptyColumns() * w.Empty;
    }

    // ---- the store of searched positions ----

    // Room for most searches (99 in 100 deals need fewer positions); the tables grow past it and come back.
    private const int FIRST_TABLE = 1 << 16, FIRST_NODES = 1 << 15;

    private void Reset(ulong seed)
    {
        _count = 0;
        Array.Clear(_table);
        Array.Clear(_bucketLen);
        _minBucket = MAX_PRIORITY + 1;
        _maxBucket = 0;
        _pops = 0;
        _rng = 0x2545F4914F6CDD1DUL + seed * 0x9E3779B97F4A7C15UL;
    }

    private int Store(int parent, int via)
    {
        if (_count == _keys.Length)
        {
            int size = _keys.Length * 2;
            Array.Resize(ref _keys, size);
            Array.Resize(ref _parent, size);
            Array.Resize(ref _via, size);
            Array.Resize(ref _depth, size);
        }
        _keys[_count] = _key;
        _parent[_count] = parent;
        _via[_count] = (ushort)via;
        _depth[_count] = parent < 0 ? (ushort)0 : (ushort)(_depth[parent] + 1);
        if (parent < 0) Insert(_count);
        return _count++;
    }

    /// <summary>True when the working position was stored before; otherwise reserves its place for the next <see cref="Store"/>.</summary>
    private bool Seen()
    {
        if ((_count + 1) * 2 > _table.Length) Grow();
        int mask = _table.Length - 1;
        int i = (int)(_key.Hash() & (ulong)mask);
        while (true)
        {
            int e = _table[i];
            if (e == 0)
            {
                _table[i] = _count + 1;
                return false;
            }
            if (_keys[e - 1].Same(_key)) return true;
            i = (i + 1) & mask;
        }
    }

    private void Insert(int node)
    {
        if ((node + 1) * 2 > _table.Length) Grow();
        int mask = _table.Length - 1;
        int i = (int)(_keys[node].Hash() & (ulong)mask);
        while (_table[i] != 0) i = (i + 1) & mask;
        _table[i] = node + 1;
    }

    private void Grow()
    {
        var old = _table;
        _table = new int[old.Length * 2];
        int mask = _table.Length - 1;
        foreach (int e in old)
        {
            if (e == 0) continue;
            int i = (int)(_keys[e - 1].Hash() & (ulong)mask);
            while (_table[i] != 0) i = (i + 1) & mask;
            _table[i] = e;
        }
    }

    /// <summary>After a search that grew the tables, gives the memory back: between searches they hold nothing.</summary>
    private void Trim()
    {
        // The queue's buckets are made as priorities are first met; kept, they would add up over many searches
        // (a thread's long play) to one for every priority ever seen.
        Array.Clear(_bucket);
        if (_table.Length <= FIRST_TABLE && _keys.Length <= FIRST_NODES) return;
        _table = new int[FIRST_TABLE];
        _keys = new PackedKey[FIRST_NODES];
        _parent = new int[FIRST_NODES];
        _via = new ushort[FIRST_NODES];
        _depth = new ushort[FIRST_NODES];
        _bucket = new int[MAX_PRIORITY + 1][];
    }

    private void Push(int priority, int node)
    {
        var b = _bucket[priority] ??= new int[64];
        int n = _bucketLen[priority];
        if (n == b.Length) Array.Resize(ref _bucket[priority], n * 2);
        _bucket[priority][n] = node;
        _bucketLen[priority] = n + 1;
        if (priority < _minBucket) _minBucket = priority;
        if (priority > _maxBucket) _maxBucket = priority;
    }

    private int _maxBucket;
    private ulong _rng;
    private int _pops;

    private bool Pop(out int node)
    {
        while (_minBucket <= MAX_PRIORITY && _bucketLen[_minBucket] == 0) _minBucket++;
        if (_minBucket > MAX_PRIORITY)
        {
            node = -1;
            return false;
        }
        int b = _minBucket;
        if (++_pops % WANDER == 0)
        {
            // Now and then a position from anywhere in the queue, so one deceptive valley cannot hold the search.
            _rng ^= _rng << 13; _rng ^= _rng >> 7; _rng ^= _rng << 17;
            while (_maxBucket > _minBucket && _bucketLen[_maxBucket] == 0) _maxBucket--;
            int span = _maxBucket - _minBucket + 1;
            b = _minBucket + (int)(_rng % (ulong)span);
            while (_bucketLen[b] == 0) b--;
        }
        node = _bucket[b][--_bucketLen[b]];
        return true;
    }

    // ---- the answer, in the table's own slots ----

    private SolverResult Found(FreeCellPosition start, int goal)
    {
        var chain = new List<ushort>();
        for (int n = goal; _parent[n] >= 0; n = _parent[n]) chain.Add(_via[n]);
        chain.Reverse();
        var p = start.Clone();
        var moves = new List<FreeCellMove>();
        HomeAll(p, moves);
        foreach (ushort m in chain)
        {
            var move = Resolve(p, m & 63, m >> 6);
            if (move.FromArea == FreeCell.AREA_COLUMN && move.ToArea == FreeCell.AREA_COLUMN)
            {
                var empties = new List<int>();
                for (int c = 0; c < p.Columns.Length; c++)
                    if (p.Columns[c].Count == 0 && c != move.ToSlot) empties.Add(c);
                RunMove(p, move.Count, move.FromSlot, move.ToSlot, empties, moves);
            }
            else
            {
                p.Apply(move);
                moves.Add(move);
            }
            HomeAll(p, moves);
        }
        return new SolverResult(SolverVerdict.Solvable, moves, _count);
    }

    /// <summary>
    /// Moves the top <paramref name="n"/> cards of column <paramref name="from"/> onto column <paramref name="to"/>:
    /// at once when the table allows it, else half of them into an empty column, the rest across, and the
    /// half back on top; with no empty column left, through the free cells.
    /// </summary>
    private static void RunMove(FreeCellPosition p, int n, int from, int to, List<int> empties, List<FreeCellMove> into)
    {
        void Do(FreeCellMove m)
        {
            p.Apply(m);
            into.Add(m);
        }
        var src = p.Columns[from];
        int limit = p.MoveLimit;
        if (p.Columns[to].Count == 0 ? n < limit : n <= limit)
        {
            Do(new FreeCellMove(src[^n], n, FreeCell.AREA_COLUMN, from, FreeCell.AREA_COLUMN, to));
            return;
        }
        if (empties.Count == 0)
        {
            var cells = new List<int>();
            for (int k = 0; k < n - 1; k++)
            {
                int cell = Array.IndexOf(p.Free, 0);
                cells.Add(cell);
                Do(new FreeCellMove(src[^1], 1, FreeCell.AREA_COLUMN, from, FreeCell.AREA_FREE, cell));
            }
            Do(new FreeCellMove(src[^1], 1, FreeCell.AREA_COLUMN, from, FreeCell.AREA_COLUMN, to));
            for (int k = cells.Count - 1; k >= 0; k--)
                Do(new FreeCellMove(p.Free[cells[k]], 1, FreeCell.AREA_FREE, cells[k], FreeCell.AREA_COLUMN, to));
            return;
        }
        int via = empties[^1];
        var rest = empties.GetRange(0, empties.Count - 1);
        int part = Math.Min(n - 1, (p.EmptyFree + 1) << rest.Count);
        RunMove(p, part, from, via, rest, into);
        RunMove(p, n - part, from, to, rest, into);
        RunMove(p, part, via, to, rest, into);
    }

    /// <summary>A move of the search as a move between the position's own slots.</summary>
    private static FreeCellMove Resolve(FreeCellPosition p, int card, int dest)
    {
        int code = Code(card);
        int fromArea, fromSlot, count;
        int f = Array.IndexOf(p.Free, code);
        if (f >= 0)
        {
            (fromArea, fromSlot, count) = (FreeCell.AREA_FREE, f, 1);
        }
        else
        {
            fromSlot = Array.FindIndex(p.Columns, c => c.Contains(code));
            fromArea = FreeCell.AREA_COLUMN;
            count = p.Columns[fromSlot].Count - p.Columns[fromSlot].IndexOf(code);
        }
        (int toArea, int toSlot) = dest switch
        {
            AT_HOME => (FreeCell.AREA_HOME, HomeSlot(p, code)),
            IN_FREE => (FreeCell.AREA_FREE, Array.IndexOf(p.Free, 0)),
            ON_FOOT => (FreeCell.AREA_COLUMN, Array.FindIndex(p.Columns, c => c.Count == 0)),
            _ => (FreeCell.AREA_COLUMN, Array.FindIndex(p.Columns, c => c.Count > 0 && c[^1] == Code(dest))),
        };
        return new FreeCellMove(code, count, fromArea, fromSlot, toArea, toSlot);
    }

    /// <summary>The first home cell that takes the card, as a tap chooses it.</summary>
    private static int HomeSlot(FreeCellPosition p, int code)
    {
        for (int i = 0; i < p.Home.Length; i++)
        {
            var h = p.Home[i];
            if (h.Count == 0 ? code % 100 == 1 : h[^1] / 100 == code / 100 && h[^1] % 100 + 1 == code % 100) return i;
        }
        return -1;
    }

    /// <summary>The safe moves home that the search makes after every move, as moves of the position.</summary>
    private static void HomeAll(FreeCellPosition p, List<FreeCellMove> into)
    {
        Span<int> home = stackalloc int[4];
        foreach (var pile in p.Home)
            foreach (int code in pile) home[code / 100]++;
        bool more = true;
        while (more)
        {
            more = false;
            for (int c = 0; c < p.Columns.Length; c++)
            {
                if (p.Columns[c].Count == 0) continue;
                int code = p.Columns[c][^1];
                if (!Safe(home, code)) continue;
                var m = new FreeCellMove(code, 1, FreeCell.AREA_COLUMN, c, FreeCell.AREA_HOME, HomeSlot(p, code));
                p.Apply(m);
                into.Add(m);
                home[code / 100]++;
                more = true;
            }
            for (int i = 0; i < p.Free.Length; i++)
            {
                int code = p.Free[i];
                if (code == 0 || !Safe(home, code)) continue;
                var m = new FreeCellMove(code, 1, FreeCell.AREA_FREE, i, FreeCell.AREA_HOME, HomeSlot(p, code));
                p.Apply(m);
                into.Add(m);
                home[code / 100]++;
                more = true;
            }
        }
    }

    private static bool Safe(ReadOnlySpan<int> home, int code)
    {
        int r = code % 100, c = code / 100;
        if (home[c] != r - 1) return false;
        if (r <= 2) return true;
        int oa = (c & 1) ^ 1, ob = oa + 2;
        int lo = Math.Min(home[oa], home[ob]);
        return lo >= r - 1 || (lo >= r - 2 && home[c ^ 2] >= r - 3);
    }
}
