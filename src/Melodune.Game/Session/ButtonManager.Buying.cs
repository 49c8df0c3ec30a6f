namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    /// <summary>The single-song pop-up that browse rows fill; shown as <see cref="browserPopPanel"/>.</summary>
    public IndividualDisplay? individualDisplay;
}
