namespace Engine.UI;

/// <summary>The shape an <see cref="Image"/> fills its rectangle with.</summary>
public enum ImageShape
{
    Rectangle,
    /// <summary>Rectangle with corners of <see cref="Image.CornerRadius"/> canvas units.</summary>
    RoundedRectangle,
    /// <summary>The ellipse inscribed in the rectangle (a circle when it is square).</summary>
    Ellipse,
}
