namespace Kestra.UI;

/// <summary>
/// Where a fill starts. Horizontal fills use Left or Right (others count as Left), vertical fills Bottom or
/// Top (others count as Bottom), radial fills start at the middle of the named edge.
/// </summary>
public enum FillOrigin { Left, Right, Bottom, Top }
