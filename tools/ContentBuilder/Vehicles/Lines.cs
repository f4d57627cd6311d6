namespace Zorbel.ContentBuilder.Vehicles;

/// <summary>Line widths of the vehicle art, in vehicle units.</summary>
public static class Lines
{
    public const float Outline = 0.085f;
    public const float Detail = 0.04f;
    /// <summary>Transparent margin kept around every trimmed sprite.</summary>
    public const float Margin = 0.03f;
}
