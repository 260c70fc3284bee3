namespace Kestra.UI;

/// <summary>How a canvas's reference resolution maps onto the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>Scale = min(window width / reference width, window height / reference height): the whole reference area stays visible.</summary>
    FitInside,

    /// <summary>Scale = window height / reference height: sizes follow the window's height only.</summary>
    MatchHeight,
}
