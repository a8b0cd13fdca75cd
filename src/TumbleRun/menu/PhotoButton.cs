using TumbleRun.Platform;

namespace TumbleRun.Menu;

/// <summary>The photo button of the menu: it only notes the press in the log.</summary>
public sealed class PhotoButton : Component
{
    public void TekePhoto() => Log.Record("photo");
}
