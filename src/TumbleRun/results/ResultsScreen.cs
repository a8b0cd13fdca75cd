/*
 * Ties the results prefab to the menu through one static descriptor. Build makes the scene object
 * from the menu's Ui and PublicParam, and the Buttons table pairs each button name with a short
 * action that hands the press on, so no state is kept here.
 */
using TumbleRun.Menu;
using TumbleRun.Platform;
using static TumbleRun.Menu.MenuScript;
using static TumbleRun.Menu.ScreenPresses;

namespace TumbleRun.Results;

/// <summary>The results after a run: the way on, the shop, the cards, the armour and result panels, a retry and a photo.</summary>
public static class ResultsScreen
{
    public const string Name = "results";
    public const string SettingsButton = "results_settings_btn";

    /// <summary>
    /// The settings press only raises a flag on the engine, and the photo press acts through the
    /// PhotoButton component on the pressed object, doing nothing when there is none.
    /// </summary>
    public static readonly ScreenDescriptor Descriptor = new()
    {
        Name = Name,
        Build = b => ResultsPrefab.Build(b.Parent, b.Menu().Ui, b.Menu().PublicParam).SceneObject,
        Buttons =
        [
            On(ContinueButton, (ms, _) => ms.Continue()),
            On(BoxButton, (ms, _) => ms.OpenFreePart()),
            On(BuyMoreButton, (ms, _) => ms.ShowShop()),
            On(PowerInfoButton, (ms, _) => ms.ShowShop()),
            On(ReplayButton, (ms, _) => ms.Replay()),
            On(PowerButton, (ms, _) => ms.Results?.PlayResultWindow()),
            On(ResultButton, (ms, _) => ms.Results?.PlayPowerWindow()),
            On(ShowCardsButton, (ms, _) => ms.ShowCards()),
            On(PhotoButtonName, (_, p) => p.Button?.GetComponent<PhotoButton>()?.TekePhoto()),
            new(SettingsButton, p => p.Engine.SettingsRequested = true),
        ],
        Focus = [ContinueButton],
    };
}
