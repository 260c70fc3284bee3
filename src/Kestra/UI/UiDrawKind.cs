namespace Kestra.UI;

public enum UiDrawKind
{
    /// <summary>A rectangle filled with <see cref="UiDrawCommand.Color"/>.</summary>
    Rect,

    /// <summary>A textured quad: <see cref="UiDrawCommand.Uv"/> of the texture, tinted by the colour.</summary>
    Texture,

    /// <summary>A pie of the rectangle (texture optional); <see cref="UiGeometry.RadialFan"/> gives its triangle fan.</summary>
    RadialFill,

    /// <summary>One line run of text in one colour, its rectangle's top-left the pen position.</summary>
    Text,
}
