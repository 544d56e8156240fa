namespace Risefall.UI;

/// <summary>Where <see cref="TextUnderline"/> draws its line: under the text, or through its middle.</summary>
public enum UnderLineType
{
    Bottom = 0,
    Center = 1,
}
