using System.Globalization;
using System.Numerics;

namespace Engine.Input;

/// <summary>One frame of recorded input: the frame's time step, window size, pointer, held keys and whether the network was reachable.</summary>
public struct RecordedFrame
{
    public float DeltaTime;
    public int Width;
    public int Height;
    public Vector2 Position;
    public bool Down;
    /// <summary>Edges the pointer source saw in the frame (a tap inside one frame has both, held or not).</summary>
    public bool Pressed, Released;
    /// <summary>Held keys, one bit per <see cref="Key"/> value.</summary>
    public UInt128 Keys;
    /// <summary>Whether the game saw the network reachable in the frame (it decides whether ads load).</summary>
    public bool Online;
}

/// <summary>
/// Writes every frame's input to a text file: a header of "name value" lines (what the run needs to repeat,
/// such as its seed), a line "frames", then one line per frame. Floats are written round-trip, so a replay
/// feeds the game the same bits. Formatting goes through a reused buffer, so recording allocates nothing per frame.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    public const string Magic = "input-recording 2";
    /// <summary>The first form, without the network column; still read.</summary>
    public const string MagicWithoutNetwork = "input-recording 1";
    readonly StreamWriter _writer;
    readonly char[] _line = new char[256];

    public InputRecorder(string path, IEnumerable<KeyValuePair<string, string>> header)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(path, append: false);
        _writer.WriteLine(Magic);
        foreach (var (name, value) in header)
        {
            if (name.Contains(' ') || value.Contains('\n')) throw new ArgumentException($"header '{name}' cannot be written");
            _writer.WriteLine(name + " " + value);
        }
        _writer.WriteLine("frames");
    }

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Appends the frame just sampled.</summary>
    public void Write(float deltaTime, int width, int height, in PointerState pointer, KeyboardState keys, bool online)
    {
        var f = new RecordedFrame
        {
            DeltaTime = deltaTime, Width = width, Height = height, Position = pointer.Position,
            Down = pointer.Down, Pressed = pointer.Pressed, Released = pointer.Released, Online = online,
        };
        for (int k = 1; k < Input.Keys.Count; k++)
            if (keys.IsDown((Key)k)) f.Keys |= UInt128.One << k;
        Write(f);
    }

    public void Write(in RecordedFrame f)
    {
        Span<char> s = _line;
        int n = 0;
        Put(s, ref n, f.DeltaTime); s[n++] = ' ';
        Put(s, ref n, f.Width); s[n++] = ' ';
        Put(s, ref n, f.Height); s[n++] = ' ';
        Put(s, ref n, f.Position.X); s[n++] = ' ';
        Put(s, ref n, f.Position.Y); s[n++] = ' ';
        // the pointer as one digit: 1 held, 2 pressed, 4 released
        s[n++] = (char)('0' + (f.Down ? 1 : 0) + (f.Pressed ? 2 : 0) + (f.Released ? 4 : 0)); s[n++] = ' ';
        f.Keys.TryFormat(s[n..], out int w, "x", CultureInfo.InvariantCulture); n += w;
        s[n++] = ' ';
        s[n++] = f.Online ? '1' : '0';
        s[n++] = '\n';
        _writer.Write(s[..n]);
        Frames++;
    }

    static void Put(Span<char> s, ref int n, float v)
    {
        v.TryFormat(s[n..], out int w, "R", CultureInfo.InvariantCulture);
        n += w;
    }

    static void Put(Span<char> s, ref int n, int v)
    {
        v.TryFormat(s[n..], out int w, default, CultureInfo.InvariantCulture);
        n += w;
    }

    public void Dispose() => _writer.Dispose();
}

/// <summary>
/// A recording read back: its header and frames, and the pointer and keyboard sources that play them. Call
/// <see cref="Advance"/> before each frame; the sources then give that frame's input.
/// </summary>
public sealed class InputReplay : IPointerSource, IKeyboardSource
{
    readonly RecordedFrame[] _frames;
    int _index = -1;

    InputReplay(Dictionary<string, string> header, RecordedFrame[] frames, bool hasNetwork)
    {
        Header = header;
        _frames = frames;
        HasNetwork = hasNetwork;
    }

    public IReadOnlyDictionary<string, string> Header { get; }

    /// <summary>Whether the frames say if the network was reachable (recordings of the first form do not).</summary>
    public bool HasNetwork { get; }

    public int FrameCount => _frames.Length;

    /// <summary>The first recorded frame (what the machine was like when the run started).</summary>
    public ref readonly RecordedFrame FirstFrame => ref _frames[0];

    /// <summary>The frame being played; valid after <see cref="Advance"/> returned true.</summary>
    public ref readonly RecordedFrame Current => ref _frames[_index];

    /// <summary>Moves to the next frame; false once every frame has been played.</summary>
    public bool Advance()
    {
        if (_index + 1 >= _frames.Length) return false;
        _index++;
        return true;
    }

    public void Sample(out PointerSample sample)
    {
        sample = default;
        if (_index < 0) return;
        ref readonly var f = ref _frames[_index];
        sample.Position = f.Position;
        sample.Down = f.Down;
        sample.Pressed = f.Pressed;
        sample.Released = f.Released;
    }

    public void Sample(Span<bool> down)
    {
        if (_index < 0) return;
        var keys = _frames[_index].Keys;
        for (int k = 1; k < down.Length && k < Input.Keys.Count; k++) down[k] = ((keys >> k) & UInt128.One) != UInt128.Zero;
    }

    /// <summary>Reads a recording; null and a reason when the file is missing or not a recording.</summary>
    public static InputReplay? Load(string path, out string? error)
    {
        error = null;
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot read '{path}': {e.Message}";
            return null;
        }
        bool hasNetwork = lines.Length > 0 && lines[0] == InputRecorder.Magic;
        if (!hasNetwork && (lines.Length == 0 || lines[0] != InputRecorder.MagicWithoutNetwork)) { error = $"'{path}' is not an input recording"; return null; }
        var header = new Dictionary<string, string>(StringComparer.Ordinal);
        int i = 1;
        for (; i < lines.Length && lines[i] != "frames"; i++)
        {
            int space = lines[i].IndexOf(' ');
            if (space <= 0) { error = $"'{path}' line {i + 1}: header line without a value"; return null; }
            header[lines[i][..space]] = lines[i][(space + 1)..];
        }
        if (i >= lines.Length) { error = $"'{path}' has no frames section"; return null; }
        var frames = new List<RecordedFrame>(lines.Length - i);
        for (i++; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            if (!TryParse(lines[i], hasNetwork, out var f)) { error = $"'{path}' line {i + 1}: not a frame"; return null; }
            frames.Add(f);
        }
        return new InputReplay(header, frames.ToArray(), hasNetwork);
    }

    static bool TryParse(string line, bool hasNetwork, out RecordedFrame f)
    {
        f = default;
        var p = line.Split(' ');
        var inv = CultureInfo.InvariantCulture;
        if (p.Length != (hasNetwork ? 8 : 7)) return false;
        if (hasNetwork && p[7] is not ("0" or "1")) return false;
        f.Online = hasNetwork && p[7] == "1";
        bool ok = float.TryParse(p[0], NumberStyles.Float, inv, out f.DeltaTime)
            & int.TryParse(p[1], NumberStyles.Integer, inv, out f.Width)
            & int.TryParse(p[2], NumberStyles.Integer, inv, out f.Height)
            & float.TryParse(p[3], NumberStyles.Float, inv, out f.Position.X)
            & float.TryParse(p[4], NumberStyles.Float, inv, out f.Position.Y)
            & UInt128.TryParse(p[6], NumberStyles.HexNumber, inv, out f.Keys);
        int pointer = p[5].Length == 1 ? p[5][0] - '0' : -1;
        f.Down = (pointer & 1) != 0;
        f.Pressed = (pointer & 2) != 0;
        f.Released = (pointer & 4) != 0;
        return ok && pointer >= 0 && pointer <= 7 && f.DeltaTime > 0f && float.IsFinite(f.DeltaTime);
    }
}
