using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Menu;

/// <summary>
/// The photo button of the menu: notes the press in the log and saves a photo of the game view
/// to the pictures folder; "SAVED" shows by the button for a moment once the file is written.
/// </summary>
public sealed class PhotoButton : Component
{
    public const float ToastSeconds = 1.5f;

    /// <summary>The "SAVED" toast, hidden until a photo is written.</summary>
    public SceneObject? toast;

    /// <summary>The file of the last photo saved, if any.</summary>
    public string? LastPhoto { get; private set; }

    public void TekePhoto()
    {
        Log.Info("photo");
        Engine.Photos.Request(Saved);
    }

    private void Saved(string? file)
    {
        if (file == null || IsDestroyed) return;
        LastPhoto = file;
        if (toast == null) return;
        toast.SetActive(true);
        toast.Transform.LocalScale = new Vector3(0.5f);
        this.TweenScale(toast.Transform, Vector3.One, 0.25f).SetEase(Ease.OutBack);
        CancelInvoke(nameof(HideToast));
        Invoke(nameof(HideToast), ToastSeconds);
    }

    public void HideToast() => toast?.SetActive(false);
}
