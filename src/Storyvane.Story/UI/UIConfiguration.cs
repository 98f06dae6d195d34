using Storyvane.Story.Services;

namespace Storyvane.Story.UI;

/// <summary>
/// The UIs the story engine registers at start, in order, each as <c>"Name:Kind"</c> (e.g.
/// <c>"ConfirmationUI:ConfirmationDialog"</c>); the order decides which UI a lookup by kind finds first.
/// </summary>
[EditInProjectSettings]
public sealed class UIConfiguration : ConfigurationObject
{
    [Tooltip("UIs to register, in order, as \"Name:Kind\".")]
    public List<string> UIs = ["ConfirmationUI:ConfirmationDialog", "PrivacyConfirmationUI:ConfirmationDialog"];
}
