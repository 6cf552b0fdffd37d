using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform.Overlays;
using Engine.Scene;
using Tamvo.HyperCasual;

namespace Tamvo;

/// <summary>
/// A secret tap sequence on a 3 × 3 grid of the screen (digits 1-3 along the bottom row, 7-9 along the top).
/// Reads the pointer without taking it from the game; a match runs <see cref="onMatch"/>.
/// </summary>
public sealed class HiddenCommand : Component
{
    /// <summary>Stands in for an empty password: no tap sequence produces a '0'.</summary>
    const string Unreachable = "000000000";

    string _password = "";
    string _passwordSetting = "";
    // the recent taps, a ring: _taps[_next] is the oldest
    char[] _taps = System.Array.Empty<char>();
    int _next;
    bool _down;
    bool _ready;

    /// <summary>Run when the recent taps equal the password.</summary>
    public Action? onMatch;

    /// <summary>The recent taps, oldest first, as long as the password.</summary>
    public string word
    {
        get
        {
            EnsureReady();
            return string.Create(_taps.Length, this, static (span, c) =>
            {
                for (int i = 0; i < span.Length; i++) span[i] = c._taps[(c._next + i) % c._taps.Length];
            });
        }
    }

    /// <summary>Sets the password (an empty one can never match).</summary>
    public string password
    {
        get { EnsureReady(); return _password; }
        set { _password = value ?? ""; _ready = false; EnsureReady(); }
    }

    protected override void Awake() => EnsureReady();

    void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        if (_password.Length == 0 && _passwordSetting.Length > 0)
        {
            var env = Environment.GetEnvironmentVariable("TAMVO_" + _passwordSetting.ToUpperInvariant() + "_PASSWORD");
            _password = !string.IsNullOrEmpty(env) ? env : PublishingConfig.Load<HiddenCommandPasswords>(HiddenCommandPasswords.ConfigPath)?.Get(_passwordSetting) ?? "";
        }
        if (_password.Length == 0) _password = Unreachable;
        _taps = new char[_password.Length];
        System.Array.Fill(_taps, ' ');
        _next = 0;
    }

    protected override void Update()
    {
        ref readonly var p = ref PointerInput.Current;
        // Taps on an open overlay (ad, prompt, the debug menu itself) are not part of the sequence.
        if (Overlay.IsBlockingInput)
        {
            _down = p.Down;
            return;
        }
        var position = new Vector2(p.Position.X, Screen.Height - p.Position.Y);
        // both edges in one frame: a whole tap, or a release and the next press
        if (p.Pressed && p.Released)
        {
            OnPointer(position, !p.Down);
            OnPointer(position, p.Down);
            return;
        }
        OnPointer(position, p.Down);
    }

    /// <summary>One pointer sample with y counted from the bottom of the screen; only the start of a press counts.</summary>
    public void OnPointer(Vector2 position, bool down)
    {
        EnsureReady();
        if (down == _down) return;
        _down = down;
        if (!down) return;
        int digit = CellDigit(position, Screen.Width, Screen.Height);
        if (digit == 0) return;
        _taps[_next] = (char)('0' + digit);
        _next = (_next + 1) % _taps.Length;
        if (TapsMatch()) onMatch?.Invoke();
    }

    bool TapsMatch()
    {
        for (int i = 0; i < _taps.Length; i++)
            if (_taps[(_next + i) % _taps.Length] != _password[i]) return false;
        return true;
    }

    /// <summary>The digit 1..9 of the cell under a point (y from the bottom), or 0 outside the grid.</summary>
    public static int CellDigit(Vector2 position, int width, int height)
    {
        if (width <= 0 || height <= 0) return 0;
        int column = (int)MathF.Floor(position.X * 3f / width);
        int row = (int)MathF.Floor(position.Y * 3f / height);
        if (column < 0 || column > 2 || row < 0 || row > 2) return 0;
        return 1 + column + 3 * row;
    }
}
