using Kestra.Core;

namespace Kestra.UI;

/// <summary>A stretch of plain text with one style; Color null means the text component's own colour.</summary>
public readonly record struct TextSpan(int Start, int Length, Rgba? Color, bool Bold);
