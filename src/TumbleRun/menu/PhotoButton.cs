using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Menu;

/// <summary>
/// The photo button of the menu: notes the press in the log and saves a photo of the game view
/// to the pictures folder; "SAVED" and the file's name show for a few seconds once it is written.
/// </summary>
public sealed class PhotoButton : GameComponent
{
    public const float ToastSeconds = 3.5f;

    /// <summary>The "SAVED" toast, hidden until a photo is written; its text takes the file's name.</summary>
    public SceneObject? toast;
    public TextMesh? toastText;

    /// <summary>The file of the last photo saved, if any.</summary>
    public string? LastPhoto { get; private set; }

    public void TekePhoto()
    {
        Log.Record("photo");
        Engine.Photos.Request(Saved);
    }

    private void Saved(string? file)
    {
        if (file == null || IsDestroyed) return;
        LastPhoto = file;
        if (toast == null) return;
        if (toastText != null) toastText.Text = "SAVED\n" + System.IO.Path.GetFileName(file);
        toast.SetActive(true);
        toast.Transform.LocalScale = new Vector3(0.5f);
        this.TweenScale(toast.Transform, Vector3.One, 0.25f).SetEase(Ease.OutBack);
        CancelInvoke(nameof(HideToast));
        Invoke(nameof(HideToast), ToastSeconds);
    }

    public void HideToast() => toast?.SetActive(false);
}
