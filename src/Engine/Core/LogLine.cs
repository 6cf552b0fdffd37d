using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>A number written in a log line with the invariant culture, as <c>value.ToString(CultureInfo.InvariantCulture)</c>.</summary>
public readonly struct Invariant<T>(T value) where T : ISpanFormattable
{
    public readonly T Value = value;

    public override string ToString() => Value.ToString(null, CultureInfo.InvariantCulture);
}

/// <summary>
/// Builds an interpolated log line in a buffer kept by the thread, so <c>Log.Info($"...")</c> writes its text
/// without making a string (unless a subscriber takes every entry). Formats exactly as string interpolation does:
/// the current culture, the same format strings.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    [ThreadStatic] static char[]? t_spare;

    char[] _buffer;
    int _length;

    public LogLine(int literalLength, int formattedCount)
    {
        int want = literalLength + formattedCount * 16;
        var spare = t_spare;
        t_spare = null; // a line formatted while this one is open gets its own buffer
        _buffer = spare != null && spare.Length >= want ? spare : new char[Math.Max(256, want)];
        _length = 0;
    }

    public readonly ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

    public void AppendLiteral(string value) => Append(value.AsSpan());

    public void AppendFormatted(string? value) => Append(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value) => Append(value);

    // the usual holes by type: the generic path below boxes them until the method is compiled with optimisation
    public void AppendFormatted(int value) => Format(value, null);
    public void AppendFormatted(int value, string? format) => Format(value, format);
    public void AppendFormatted(long value) => Format(value, null);
    public void AppendFormatted(long value, string? format) => Format(value, format);
    public void AppendFormatted(float value) => Format(value, null);
    public void AppendFormatted(float value, string? format) => Format(value, format);
    public void AppendFormatted(double value) => Format(value, null);
    public void AppendFormatted(double value, string? format) => Format(value, format);
    public void AppendFormatted(bool value) => Append(value ? bool.TrueString : bool.FalseString);
    public void AppendFormatted(char value)
    {
        if (_length == _buffer.Length) Grow(1);
        _buffer[_length++] = value;
    }

    public void AppendFormatted<T>(Invariant<T> value) where T : ISpanFormattable => AppendFormatted(value, null);

    public void AppendFormatted<T>(Invariant<T> value, string? format) where T : ISpanFormattable
    {
        int written;
        while (!value.Value.TryFormat(_buffer.AsSpan(_length), out written, format, CultureInfo.InvariantCulture)) Grow(0);
        _length += written;
    }

    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    public void AppendFormatted<T>(T value, string? format)
    {
        // the casts on a value type are folded by the compiler of the runtime: no boxing
        if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(_buffer.AsSpan(_length), out written, format, null)) Grow(0);
            _length += written;
        }
        else if (value is IFormattable) Append(((IFormattable)value).ToString(format, null).AsSpan());
        else if (value != null) Append(value.ToString().AsSpan());
    }

    void Format<T>(T value, string? format) where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(_buffer.AsSpan(_length), out written, format, null)) Grow(0);
        _length += written;
    }

    /// <summary>A vector as <see cref="Vector3.ToString(string, IFormatProvider)"/> writes it.</summary>
    public void AppendFormatted(Vector3 value) => AppendFormatted(value, null);

    public void AppendFormatted(Vector3 value, string? format)
    {
        var separator = NumberFormatInfo.CurrentInfo.NumberGroupSeparator;
        Append("<");
        AppendFormatted(value.X, format);
        Append(separator);
        Append(" ");
        AppendFormatted(value.Y, format);
        Append(separator);
        Append(" ");
        AppendFormatted(value.Z, format);
        Append(">");
    }

    void Append(ReadOnlySpan<char> s)
    {
        if (_length + s.Length > _buffer.Length) Grow(s.Length);
        s.CopyTo(_buffer.AsSpan(_length));
        _length += s.Length;
    }

    void Grow(int extra)
    {
        var bigger = new char[Math.Max(_buffer.Length * 2, _length + extra)];
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        _buffer = bigger;
    }

    /// <summary>Gives the buffer back for the next line.</summary>
    internal void Release()
    {
        _length = 0;
        t_spare = _buffer;
    }
}
