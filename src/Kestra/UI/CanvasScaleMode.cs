namespace Kestra.UI;

/// <summary>How a canvas's reference resolution maps onto the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>Scale = min(window width / reference width, window height / reference height): the whole reference area stays visible.</summary>
    FitInside,

    /// <summary>Scale = window height / reference height: sizes follow the window's height only.</summary>
    MatchHeight,

    /// <summary>
    /// As <see cref="FitInside"/>, with the reference turned to the window's orientation (its longer side
    /// along the window's longer side): a 1920 x 1080 reference is 1080 x 1920 in a portrait window, so
    /// the interface keeps its size by the window's shorter side.
    /// </summary>
    FitTurned,
}
