using System.Globalization;
using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Creative;

using Finish = TumbleRun.Finish.Finish;
using HitLine = TumbleRun.Finish.HitLine;
using MeterMoment = TumbleRun.Finish.MeterMoment;

/// <summary>
/// The recording half of the panel: the positions and rotations of the three runners' bodies and
/// the hero camera's field of view, one sample per physics step, kept in one of five slots;
/// replay drives the bodies along a slot's tracks in a fresh run. Next to the seven tracks a slot
/// keeps the seed its course was built from ("courseSeed_" + slot: the pushers' paces), so the
/// replay's course moves as the recorded one did, and how the power meter was stopped after the
/// finish ("meterRec_" + slot), which decides the launch, the crash and so the run's end: a
/// replay stops the meter the same way. A slot recorded without them replays on a course of its
/// own draws and up to the finish only, where the meter waits for a tap.
/// </summary>
public sealed partial class Customization
{
    public const int SlotCount = 5;

    public Camera? heroCamera;
    public SceneObject? bot1;
    public SceneObject? bot2;

    /// <summary>The runners' bodies ("HeroBody", "BotBody"), which move; the runners' roots stay put.</summary>
    public SceneObject? heroBody;
    public SceneObject? bot1Body;
    public SceneObject? bot2Body;

    public Bot? bot1Script;
    public Bot? bot2Script;
    public Finish? finishScript;
    public Dropdown? recDrop;
    public UIText? recText;
    public bool recording;
    public bool playRecording;
    private int currentTimePoint;
    public SceneObject? heroAutoplaySphere;
    public SceneObject? bot1AutoplaySphere;
    public SceneObject? bot2AutoplaySphere;
    private List<Vector3> heroPosRec = [];
    private List<Vector3> heroRotRec = [];
    private List<Vector3> bot1PosRec = [];
    private List<Vector3> bot1RotRec = [];
    private List<Vector3> bot2PosRec = [];
    private List<Vector3> bot2RotRec = [];
    private List<float> fowCamera = [];
    private MeterMoment? meterRec;
    private int? courseSeedRec;

    /// <summary>The slot whose recording ended at the finish and waits for the meter's moment.</summary>
    [RuntimeState] private int? meterSlot;
    public SceneObject? recDot;
    [RuntimeState] private Tween? fovTween;
    [RuntimeState] private bool finishedAtRecStart;
    [RuntimeState] private float fovTweenTo;

    /// <summary>From the command line: record into this slot at the first tap.</summary>
    public int? recordSlotAtTap;

    /// <summary>From the command line: replay this slot once the settings are applied.</summary>
    public int? replaySlotAtStart;

    public IReadOnlyList<Vector3> HeroPositions => heroPosRec;
    public IReadOnlyList<Vector3> Bot1Positions => bot1PosRec;
    public IReadOnlyList<Vector3> Bot2Positions => bot2PosRec;
    public IReadOnlyList<float> FieldsOfView => fowCamera;
    public MeterMoment? MeterRecording => meterRec;
    public int CurrentTimePoint => currentTimePoint;

    private int Slot => recDrop?.Value ?? 0;

    private static string N(int slot) => slot.ToString(CultureInfo.InvariantCulture);

    /// <summary>The name key of slot <paramref name="slot"/> ("dropItem1Name" for slot 0).</summary>
    public static string NameKey(int slot) => "dropItem" + N(slot + 1) + "Name";

    /// <summary>The key of slot <paramref name="slot"/>'s power-meter moment.</summary>
    public static string MeterKey(int slot) => "meterRec_" + N(slot);

    /// <summary>The key of the seed slot <paramref name="slot"/>'s course was built from.</summary>
    public static string CourseSeedKey(int slot) => "courseSeed_" + N(slot);

    // ---------------------------------------------------------------- slots

    private void RestoreSlots()
    {
        var s = Store;
        int id = 0;
        if (s.Exists("recId")) id = s.LoadInt("recId");
        else s.SaveInt("recId", 0);
        if (recDrop != null)
        {
            while (recDrop.options.Count < SlotCount) recDrop.options.Add("");
            recDrop.SetValueWithoutNotify(id);
            recDrop.onValueChanged = _ => SaveRecDropp();
        }
        SaveRecDropp();
        for (int k = 0; k < SlotCount; k++)
        {
            var key = NameKey(k);
            string name;
            if (s.Exists(key)) name = s.LoadString(key, "0");
            else
            {
                name = "0";
                s.SaveString(key, name);
            }
            bool recorded = k == Slot ? heroPosRec.Count > 0 : s.Exists("heroPos_" + N(k)) && s.LoadVector3List("heroPos_" + N(k)).Count > 0;
            if (recDrop != null) recDrop.options[k] = SlotLabel(k, name, recorded);
        }
        recDrop?.RefreshShownValue();
    }

    /// <summary>
    /// What the slot list shows for a slot: its number (as --record and --replay take it) and the
    /// level it was recorded on as the level badge shows it, or that it holds nothing. The name
    /// kept in the store stays the global level, counted from 0.
    /// </summary>
    public static string SlotLabel(int slot, string name, bool recorded) =>
        !recorded ? $"Slot {N(slot)} — empty"
        : TryWhole(name, out var global) ? $"Slot {N(slot)} — level {N(global + 1)}"
        : $"Slot {N(slot)}";

    private void ShowSlot(int slot, bool recorded)
    {
        if (recDrop == null) return;
        while (recDrop.options.Count <= slot) recDrop.options.Add("");
        recDrop.options[slot] = SlotLabel(slot, Store.LoadString(NameKey(slot), "0"), recorded);
        recDrop.RefreshShownValue();
    }

    public void SaveRecDropp()
    {
        var s = Store;
        int n = Slot;
        s.SaveInt("recId", n);
        if (s.Exists("heroPos_" + N(n)))
        {
            heroPosRec = s.LoadVector3List("heroPos_" + N(n));
            heroRotRec = s.LoadVector3List("heroRot_" + N(n));
            bot1PosRec = s.LoadVector3List("bot1Pos_" + N(n));
            bot1RotRec = s.LoadVector3List("bot1Rot_" + N(n));
            bot2PosRec = s.LoadVector3List("bot2Pos_" + N(n));
            bot2RotRec = s.LoadVector3List("bot2Rot_" + N(n));
            fowCamera = s.LoadFloatList("fowCam_" + N(n));
            meterRec = s.Exists(MeterKey(n)) ? MeterMoment.FromList(s.LoadFloatList(MeterKey(n))) : null;
            courseSeedRec = s.Exists(CourseSeedKey(n)) ? s.LoadInt(CourseSeedKey(n)) : null;
            if (TracksFault([heroPosRec, bot1PosRec, bot2PosRec], [heroRotRec, bot1RotRec, bot2RotRec], fowCamera) is { } fault)
            {
                // a damaged store must not reach the physics: the slot plays as empty and is kept as it is
                Log.Warning($"recording slot {n} cannot be replayed ({fault}); it plays as empty");
                ClearTracks();
            }
        }
        else
        {
            ClearTracks();
            SaveTracks(n);
        }
    }

    /// <summary>The farthest a recorded position may lie: the courses' own bound.</summary>
    private const float MaxTrackCoordinate = TumbleRun.Course.CourseReader.MaxCoordinate;

    private static readonly string[] RunnerNames = ["hero", "bot 1", "bot 2"];

    /// <summary>
    /// What in loaded tracks (the hero's, then each bot's) no body could follow: a number that is
    /// not finite, a position beyond the courses' bound, a camera angle outside 0 to 180; or null.
    /// </summary>
    public static string? TracksFault(IReadOnlyList<List<Vector3>> positions, IReadOnlyList<List<Vector3>> rotations, List<float> fieldOfView)
    {
        for (int r = 0; r < positions.Count; r++)
        {
            if (Bad(positions[r], MaxTrackCoordinate) is { } p) return $"{RunnerNames[r]} positions: {p}";
            if (Bad(rotations[r], float.MaxValue) is { } q) return $"{RunnerNames[r]} rotations: {q}";
        }
        int badFov = fieldOfView.FindIndex(f => !(f > 0f && f < 180f));
        return badFov >= 0 ? $"camera: sample {badFov + 1} is {fieldOfView[badFov].ToString(System.Globalization.CultureInfo.InvariantCulture)}" : null;

        static string? Bad(List<Vector3> track, float bound)
        {
            int i = track.FindIndex(v => !(Math.Abs(v.X) <= bound && Math.Abs(v.Y) <= bound && Math.Abs(v.Z) <= bound));
            return i < 0 ? null : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"sample {i + 1} is [{track[i].X}, {track[i].Y}, {track[i].Z}]");
        }
    }

    private void ClearTracks()
    {
        heroPosRec.Clear();
        heroRotRec.Clear();
        bot1PosRec.Clear();
        bot1RotRec.Clear();
        bot2PosRec.Clear();
        bot2RotRec.Clear();
        fowCamera.Clear();
        meterRec = null;
        courseSeedRec = null;
    }

    private void SaveTracks(int n)
    {
        var s = Store;
        s.Group(() =>
        {
            s.SaveVector3List("heroPos_" + N(n), heroPosRec);
            s.SaveVector3List("heroRot_" + N(n), heroRotRec);
            s.SaveVector3List("bot1Pos_" + N(n), bot1PosRec);
            s.SaveVector3List("bot1Rot_" + N(n), bot1RotRec);
            s.SaveVector3List("bot2Pos_" + N(n), bot2PosRec);
            s.SaveVector3List("bot2Rot_" + N(n), bot2RotRec);
            s.SaveFloatList("fowCam_" + N(n), fowCamera);
            if (courseSeedRec is { } seed) s.SaveInt(CourseSeedKey(n), seed);
            else if (s.Exists(CourseSeedKey(n))) s.Delete(CourseSeedKey(n));
            // new tracks: a meter moment of the old ones no longer belongs to them
            if (s.Exists(MeterKey(n))) s.Delete(MeterKey(n));
        });
    }

    // ---------------------------------------------------------------- record and replay

    public void StartRecBtn(bool cstm)
    {
        if (recText != null && recText.Text != StartRecCaption)
        {
            StopReconding();
            return;
        }
        if (recText != null) recText.Text = StopRecCaption;
        ClearTracks();
        meterSlot = null;
        // a run recorded after a replay in the same scene is the player's again at the meter
        Meter?.PlayBack(null);
        recording = true;
        finishedAtRecStart = finishScript is { heroFinish: true };
        recDot?.SetActive(true);
        RebuildCourse(null);
        courseSeedRec = worldContainerScript?.CourseSeed;
        if (cameraUiScript != null)
        {
            cameraUiScript.tatToStartPress = true;
            cameraUiScript.TapToStartUp();
        }
        if (cstm) CustomOnOff();

        int n = Slot;
        Store.SaveString(NameKey(n), PublicParam.GlobalLevel.ToString(CultureInfo.InvariantCulture));
        ShowSlot(n, recorded: true);
    }

    public void StopReconding()
    {
        if (recText != null) recText.Text = StartRecCaption;
        recording = false;
        recDot?.SetActive(false);
        SaveTracks(Slot);
        ShowSlot(Slot, heroPosRec.Count > 0);
    }

    public void PlayRecBtn(bool cstm)
    {
        if (cstm) CustomOnOff();
        // a replay pays, levels up and opens boxes on the screens only: it is a film of a run
        PublicParam.BeginFilm();
        playRecording = true;
        if (cameraUiScript != null)
        {
            cameraUiScript.tatToStartPress = true;
            cameraUiScript.TapToStartUp();
        }
        currentTimePoint = 0;
        // the meter after the finish is stopped as recorded, or waits for a tap when the slot has no moment
        Meter?.PlayBack(meterRec);
        if (bot1Script != null) bot1Script.customPlay = true;
        if (bot2Script != null) bot2Script.customPlay = true;
        RebuildCourse(courseSeedRec);
    }

    protected override void OnPhysicsStep()
    {
        KeepBotsOff();
        bool finished = finishScript is { heroFinish: true };

        if (finished)
        {
            if (recording)
            {
                // the pose over the line closes the tracks: samples are taken before each step, so
                // without it a replay would end just short of the line it crossed (a recording begun
                // after the crossing stays empty)
                if (!finishedAtRecStart) SampleAll();
                StopReconding();
                if (!finishedAtRecStart) meterSlot = Slot;
            }
        }
        else if (recording)
        {
            SampleAll();
        }

        if (finished)
        {
            playRecording = false;
            return;
        }
        if (!playRecording || currentTimePoint >= heroPosRec.Count) return;
        int t = currentTimePoint;
        // a sample is the pose a step began with, so the recorded step t ended on sample t + 1: aiming
        // there keeps the replay in time with the recording (aimed at t it ran a step behind, and a
        // moving piece could hit a runner the recording shows passing it)
        int aim = t + 1 < heroPosRec.Count ? t + 1 : t;
        Place(heroAutoplaySphere, heroPosRec, heroRotRec, aim);
        Place(bot1AutoplaySphere, bot1PosRec, bot1RotRec, aim);
        Place(bot2AutoplaySphere, bot2PosRec, bot2RotRec, aim);
        currentTimePoint = t + 1;

        float step = Time.FixedDeltaTime;
        Drive(heroScript?.bodyHero, heroAutoplaySphere, step);
        Drive(bot1Script?.bodyHero, bot1AutoplaySphere, step);
        Drive(bot2Script?.bodyHero, bot2AutoplaySphere, step);

        if (currentTimePoint < fowCamera.Count && heroCamera != null && heroCamera.FieldOfView != fowCamera[t + 1])
        {
            // a tween already on its way to this value goes on; a new value starts a new one
            float to = fowCamera[t + 1];
            if (fovTween is not { IsRunning: true } || fovTweenTo != to)
            {
                fovTween?.Cancel();
                fovTween = this.TweenFieldOfView(heroCamera, to, 0.2f);
                fovTweenTo = to;
            }
        }
    }

    /// <summary>Once the meter after a recorded finish has stopped, its moment goes into the slot.</summary>
    private void KeepMeterMoment()
    {
        if (meterSlot is not { } n || Meter?.Moment is not { } m) return;
        meterSlot = null;
        Store.SaveFloatList(MeterKey(n), m.ToList());
        if (Slot == n) meterRec = m;
    }

    private HitLine? Meter => cameraUiScript?.HitLine?.GetComponent<HitLine>();

    private void SampleAll()
    {
        Sample(heroBody, heroPosRec, heroRotRec);
        Sample(bot1Body, bot1PosRec, bot1RotRec);
        Sample(bot2Body, bot2PosRec, bot2RotRec);
        fowCamera.Add(heroCamera?.FieldOfView ?? DefaultFieldOfView);
    }

    private static void Sample(SceneObject? body, List<Vector3> positions, List<Vector3> rotations)
    {
        var tr = body?.Transform;
        positions.Add(tr?.Position ?? Vector3.Zero);
        rotations.Add(tr?.EulerAngles ?? Vector3.Zero);
    }

    private static void Place(SceneObject? marker, List<Vector3> positions, List<Vector3> rotations, int t)
    {
        if (marker == null || t >= positions.Count || t >= rotations.Count) return;
        marker.Transform.SetPositionAndRotation(positions[t], Euler.ToQuaternion(rotations[t]));
    }

    /// <summary>Farther than a body goes in one step by itself: the track jumped there (a portal), and the body does too.</summary>
    public const float JumpDistance = 5f;

    /// <summary>Sends the body to the marker in one step and turns it toward the marker's rotation by at most 3 × the step degrees.</summary>
    private static void Drive(RigidBody? body, SceneObject? marker, float step)
    {
        if (body == null || marker == null || step <= 0f || !body.IsActiveAndEnabled) return;
        var target = marker.Transform;
        var way = target.Position - body.Position;
        // as a portal does: put there with the bones below it; at the speed of a one-step jump the
        // ragdoll would be torn apart and the hero would count it as a crash
        if (way.Length() > JumpDistance) body.Transform.Position = target.Position;
        else body.Velocity = way / step;
        body.Rotation = Rotations.RotateTowards(body.Rotation, target.Rotation, 3f * step);
    }

    protected override void OnDisabled()
    {
        if (recording) StopReconding();
    }

    // ---------------------------------------------------------------- the course again

    private readonly List<(RigidBody body, Vector3 position, Quaternion rotation)> startPoses = [];

    /// <summary>Notes where every body of the three runners starts, so a recording or replay can put them back.</summary>
    private void RememberStartPoses()
    {
        startPoses.Clear();
        foreach (var root in new[] { hero, bot1, bot2 })
        {
            if (root == null) continue;
            foreach (var rb in root.GetComponentsInChildren<RigidBody>(includeInactive: true))
                startPoses.Add((rb, rb.Transform.Position, rb.Transform.Rotation));
        }
    }

    /// <summary>
    /// Builds the course again (the old one leaves at once, so the two never overlap) and puts the
    /// runners back at their start, still; the panel's styling goes onto the new course: the
    /// background objects, and the sky and fog, which the course brought back to its own.
    /// </summary>
    private void RebuildCourse(int? seed)
    {
        worldContainerScript?.LoadLevel(seed);
        // the run starts again from here: its clock too, or its duration would count the one torn down
        finishScript?.RestartClock();
        foreach (var (body, position, rotation) in startPoses)
        {
            if (body.IsDestroyed) continue;
            body.Position = position;
            body.Rotation = rotation;
            if (!body.IsKinematic)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
        if (!StartedUp) return;
        SettBgObjectsColor();
        SetBgObjectsEnable();
        SettGradientSky();
        SetFogColor();
    }

    // ---------------------------------------------------------------- command line

    private void CommandLineStart()
    {
        if (!StartedUp) return;
        if (replaySlotAtStart is { } replay)
        {
            replaySlotAtStart = null;
            SelectSlot(replay);
            PlayRecBtn(false);
        }
        if (recordSlotAtTap is { } record && cameraUiScript is { RunStarted: true })
        {
            recordSlotAtTap = null;
            SelectSlot(record);
            if (!recording) StartRecBtn(false);
        }
    }

    private void SelectSlot(int slot)
    {
        if (recDrop == null) return;
        recDrop.SetValueWithoutNotify(slot);
        SaveRecDropp();
    }
}
