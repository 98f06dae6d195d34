namespace Storyvane.Game.UI;

/// <summary>What the save and load screen does with a chosen slot.</summary>
internal enum SaveScreenMode
{
    Save,
    Load,
}
