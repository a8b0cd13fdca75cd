/*
 * Plays the entrance of a pop-up each time its object is enabled. OnEnabled puts the objects back
 * to their stored scales, hides them and fades in the background, then starts ShowRoutine, which
 * reveals them in array order, one per ShowStep. Both share currentShowItem, which must be back at
 * 0 before the routine starts.
 */
using System.Numerics;
using TumbleRun.Platform;

namespace TumbleRun.Results;

/// <summary>The like question's entrance: the background dims in and its objects pop in one after another.</summary>
public sealed class LikePopup : GameComponent
{
    public const float ShowStep = 0.06f;

    public SceneObject[] startObjects = [];
    public Image? bgScreen;
    public Color bg_on = new(0.05f, 0.06f, 0.12f, 0.6f);
    public Color bg_off = new(0.05f, 0.06f, 0.12f, 0f);
    private int currentShowItem;
    private Vector3[]? sceneScales;

    protected override void OnEnabled()
    {
        currentShowItem = 0;
        // the scene's scales, read once, so a showing cut short does not shrink the next one
        if (sceneScales == null || sceneScales.Length != startObjects.Length)
        {
            // Read again only when the number of objects changes; the index ties each scale to its
            // object.
            sceneScales = new Vector3[startObjects.Length];
            for (int i = 0; i < startObjects.Length; i++) sceneScales[i] = startObjects[i].Transform.LocalScale;
        }
        for (int i = 0; i < startObjects.Length; i++)
        {
            startObjects[i].Transform.LocalScale = sceneScales[i];
            startObjects[i].SetActive(false);
        }
        if (bgScreen != null)
        {
            bgScreen.Color = bg_off;
            this.TweenColor(bgScreen, bg_on, 0.3f);
        }
        StartRoutine(nameof(ShowRoutine), ShowRoutine());
    }

    private IEnumerator<float> ShowRoutine()
    {
        while (currentShowItem < startObjects.Length)
        {
            var o = startObjects[currentShowItem];
            // Growth is relative to the object's own scale: one at 2 starts at 1 and ends at 2.
            // This relies on OnEnabled having restored the full scale first.
            var half = o.Transform.LocalScale * 0.5f;
            o.Transform.LocalScale = half;
            o.SetActive(true);
            this.TweenScale(o.Transform, half * 2f, 0.2f).SetEase(Ease.OutBack);
            currentShowItem++;
            yield return ShowStep;
        }
    }
}
