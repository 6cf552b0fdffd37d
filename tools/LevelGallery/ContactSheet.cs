using Engine.Rendering.Textures;
using Color = Engine.Core.Color;

namespace LevelGallery;

/// <summary>Window pictures shrunk to thumbnails in a grid, each with its label strip under it.</summary>
sealed class ContactSheet
{
    /// <summary>A window pixel block of Scale×Scale becomes one thumbnail pixel.</summary>
    public const int Scale = 3;
    public const int LabelHeight = 24;
    const int Gap = 6;
    public static readonly Color Background = new(0.12f, 0.12f, 0.14f, 1f);

    readonly Texture2D _sheet;
    readonly int _columns;
    readonly int _cellWidth = LevelCamera.Width / Scale;
    readonly int _thumbHeight = LevelCamera.Height / Scale;

    /// <param name="columns">0 picks a grid about as wide as it is tall.</param>
    public ContactSheet(int count, int columns)
    {
        _columns = columns > 0 ? Math.Min(columns, count) : Math.Min(count, (int)MathF.Ceiling(MathF.Sqrt(count * 2f)));
        int rows = (count + _columns - 1) / _columns;
        _sheet = new Texture2D(Gap + _columns * (_cellWidth + Gap), Gap + rows * (_thumbHeight + LabelHeight + Gap));
        _sheet.Fill(Background);
    }

    public int Width => _sheet.Width;
    public int Height => _sheet.Height;

    public void Place(int index, Texture2D level, Texture2D label)
    {
        int x = Gap + index % _columns * (_cellWidth + Gap);
        int y = Gap + index / _columns * (_thumbHeight + LabelHeight + Gap);
        Shrink(level, 0, _thumbHeight, x, y);
        Shrink(label, 0, LabelHeight, x, y + _thumbHeight);
    }

    public bool Save(string file) => _sheet.SavePng(file);

    // a box filter: each thumbnail pixel is the mean of its block of window pixels; x and y count from the top
    // left, as the pictures are laid out, while texture rows run bottom-up
    void Shrink(Texture2D source, int fromRow, int rows, int x, int y)
    {
        int w = Math.Min(_cellWidth, source.Width / Scale);
        int h = Math.Min(rows, source.Height / Scale - fromRow);
        const float n = Scale * Scale;
        for (int ty = 0; ty < h; ty++)
            for (int tx = 0; tx < w; tx++)
            {
                float r = 0, g = 0, b = 0;
                for (int dy = 0; dy < Scale; dy++)
                    for (int dx = 0; dx < Scale; dx++)
                    {
                        var c = source.GetPixel(tx * Scale + dx, source.Height - 1 - ((fromRow + ty) * Scale + dy));
                        r += c.r; g += c.g; b += c.b;
                    }
                _sheet.SetPixel(x + tx, _sheet.Height - 1 - (y + ty), new Color(r / n, g / n, b / n, 1f));
            }
    }
}
