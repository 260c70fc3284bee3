namespace Kestra.UI;

/// <summary>How an image shows a partial <see cref="UiImage.FillAmount"/>.</summary>
public enum FillMethod { None, Horizontal, Vertical, Radial360 }
