using System.Globalization;
using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.Publisher;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Finish;

/// <summary>
/// The car-points display beside the next car: its own object is the bar (local y scale = share
/// of the points the next car needs), with the label riding up beside it. A finished run's points
/// count up on the label; then either the results screen opens or, when the car is reached, the
/// display celebrates and offers the car (take it through a video, or skip it).
/// </summary>
public sealed class IndicatorCar : GameComponent
{
    /// <summary>Height of the full bar in the display's local units.</summary>
    public const float BarHeight = 850f;

    /// <summary>The label's depth when placed at once, and while it follows the bar.</summary>
    public const float LabelDepth = 2.22f, FollowDepth = 2.3f;

    public const float StepSeconds = 0.15f;
    public const float CheckAfter = 4f;
    public const float SkipAfter = 3f;

    public CameraUI? cameraUiScript;
    public SceneObject? textObj;

    /// <summary>The display the bar stands in (its frame, caption and label) and the "NEXT CAR" sign over the pedestal.</summary>
    public SceneObject? display, sign;
    public TextMesh? textTxt;
    public SceneObject? getCarBtn;
    public SceneObject? skipCarBtn;
    public SceneObject? confeti;
    public SceneObject? carContainer;
    public AudioClip? confeti_sound;
    private bool updateGo;
    private int poi;
    private int needPoi;
    private int startPoi;

    /// <summary>Points counted up so far on the label.</summary>
    public int Counted => poi;

    public bool IsFollowing => updateGo;

    /// <summary>The points the next car needs: its own need plus the remote extra, at least 1.</summary>
    public static int NeedOfNextCar(PublicParam PublicParam)
    {
        var get = PublicParam.carGet;
        int next = PublicParam.car_next;
        int own = get.Count == 0 ? 0 : get[(uint)next < (uint)get.Count ? next : 0];
        // a remote extra that would leave nothing (or less) to collect would divide by zero
        return Math.Max(1, own + PublicParam.transport_unlock);
    }

    /// <summary>The label: the points in full size, and below them a small, half-clear "/ need".</summary>
    public static string Label(int shown, int need) =>
        shown.ToString(CultureInfo.InvariantCulture) + "<size=40%><alpha=#88>\n/" + need.ToString(CultureInfo.InvariantCulture) + "</size>";

    /// <summary>The car index after <paramref name="next"/> in a list of <paramref name="count"/> cars, wrapping to the first.</summary>
    public static int NextAfter(int next, int count) => next < count - 1 ? next + 1 : 0;

    private int CarCount => PublicParam.carsStatic?.Length ?? PublicParam.carGet.Count;

    public void AddCarPoints(int addPoints)
    {
        getCarBtn?.SetActive(false);
        skipCarBtn?.SetActive(false);
        poi = 0;
        needPoi = addPoints;
        startPoi = PublicParam.car_points;
        float f = PublicParam.car_points / (float)NeedOfNextCar(PublicParam) * 100f;
        Transform.LocalScale = new Vector3(1f, f / 100f, 1f);
        updateGo = true;
        // the points commit with the results' salary and level-up, never without them
        PublicParam.HoldForRunEnd();
        PublicParam.car_points = CoinMath.Add(PublicParam.car_points, addPoints);
        StartRoutine(nameof(PointsUp));
        if (textObj != null) textObj.Transform.LocalPosition = new Vector3(0f, f * BarHeight / 100f, LabelDepth);
        Invoke(nameof(CheckResult), CheckAfter);
    }

    /// <summary>Counts the label up by one point every 0.15 s, never past the need.</summary>
    public IEnumerator<float> PointsUp()
    {
        while (poi < needPoi)
        {
            poi += 1;
            int need = NeedOfNextCar(PublicParam);
            int shown = Math.Min(startPoi + poi, need);
            if (textTxt != null) textTxt.Text = Label(shown, need);
            yield return StepSeconds;
        }
    }

    protected override void OnUpdate()
    {
        if (!updateGo) return;
        float f = PublicParam.car_points / (float)NeedOfNextCar(PublicParam) * 100f;
        float k = Math.Clamp(2f * Time.DeltaTime, 0f, 1f);
        float y = Transform.LocalScale.Y;
        y = Math.Clamp(y + (f / 100f - y) * k, 0f, 1f);
        Transform.LocalScale = new Vector3(1f, y, 1f);
        if (textObj != null)
        {
            float h = textObj.Transform.LocalPosition.Y;
            h = Math.Clamp(h + (f * BarHeight / 100f - h) * k, 0f, BarHeight);
            textObj.Transform.LocalPosition = new Vector3(0f, h, FollowDepth);
        }
    }

    public void CheckResult()
    {
        if (PublicParam.car_points >= NeedOfNextCar(PublicParam))
        {
            getCarBtn?.SetActive(true);
            var screens = Platform.Screens.Of(Engine);
            if (screens.RootOf(CarOfferScreen.Name) != null) screens.Open(CarOfferScreen.Name);
            Invoke(nameof(ShowSkip), SkipAfter);
            updateGo = false;
            if (confeti != null)
            {
                if (carContainer != null) confeti.Transform.Position = carContainer.Transform.Position;
                confeti.SetActive(true);
                confeti.GetComponent<ParticleBurst>()?.Play();
            }
            if (PublicParam.fx_on) GetComponent<AudioSource>()?.PlayOneShot(confeti_sound);
        }
        else ShowSMenu();
        PublicParam.SaveGame();
    }

    public void ShowSkip() => skipCarBtn?.SetActive(true);

    /// <summary>The take button: the car is asked for through a rewarded video.</summary>
    public void GetCarPress()
    {
        PublicParam.car_points = 0;
        VaskParams.Of(Engine)?.ShowRewardedVideo("car", 0);
    }

    /// <summary>The skip button: the reached car is given up and collecting starts for the following one.</summary>
    public void SkipCarPress()
    {
        PublicParam.car_next = NextAfter(PublicParam.car_next, CarCount);
        PublicParam.car_points = 0;
        PublicParam.SaveGame();
        ShowSMenu();
    }

    public void ShowSMenu()
    {
        Log.Record("sssshow");
        getCarBtn?.SetActive(false);
        skipCarBtn?.SetActive(false);
        Platform.Screens.Of(Engine).Close(CarOfferScreen.Name);
        SceneObject.SetActive(false);
        // the whole display and its sign go with the bar: the results fade in over the world, and
        // the points' texts showed through them
        display?.SetActive(false);
        sign?.SetActive(false);
        cameraUiScript?.ShowMenu(true);
    }
}
