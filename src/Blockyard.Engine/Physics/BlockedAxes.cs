namespace Blockyard.Engine;

/// <summary>Which way a moved box was stopped.</summary>
[Flags]
public enum BlockedAxes
{
    None = 0,
    Below = 1,
    Above = 2,
    Sideways = 4,
}
