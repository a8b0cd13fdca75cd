using TumbleRun.Menu;
using TumbleRun.Platform;
using TumbleRun.Run;

namespace TumbleRun.Results;

/// <summary>The defeat screen over a lost run: the shop or a retry; its presses act as the press lands.</summary>
public static class DefeatScreen
{
    public const string Name = "defeat";

    public static readonly ScreenDescriptor Descriptor = new()
    {
        Name = Name,
        Build = b => DefeatPrefab.Build(b.Menu().UiRoot, b.Menu().Ui, b.Menu().UiCamera),
        Buttons =
        [
            new(CameraUI.WastedMenuButton, p => p.Ui()?.DefeatToShop()),
            new(CameraUI.WastedRestartButton, p => p.Ui()?.RestartLevel()),
        ],
        Focus = [CameraUI.WastedRestartButton],
    };
}
