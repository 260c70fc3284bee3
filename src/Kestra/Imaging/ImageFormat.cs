namespace Kestra.Imaging;

/// <summary>Picture formats told apart by their first bytes.</summary>
public enum ImageFormat { Unknown, Png, Jpeg, Gif, Bmp }
