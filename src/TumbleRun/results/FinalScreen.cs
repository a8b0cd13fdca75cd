using System.Globalization;
using System.Numerics;
using TumbleRun.Hero;
using TumbleRun.Platform;
using TumbleRun.Run;
using TumbleRun.State;

namespace TumbleRun.Results;

/// <summary>
/// The results screen of the menu layer. After a finished run it shows place and damage, counts
/// up and pays the salary, marks the level on the strip of three, shows the free part on offer
/// and makes the level-up pending; 5.5 s later it repairs the hero and switches to the power
/// window. Opened without calculation (back from the shop, after a defeat) it shows only the
/// power window.
/// </summary>
public sealed class FinalScreen : GameComponent
{
    public const float FixAfter = 5.5f, HeroAfter = 0.15f, ButtonAfter = 1f;
    public const float ShowStep = 0.06f, CountStep = 0.01f;

    /// <summary>Turning speed of the part preview, degrees per second.</summary>
    public const float PartTurnSpeed = 200f;

    public SceneObject[] startObjects = [];
    public SceneObject[] startObjectsResult = [];
    public SceneObject[] startObjectsPower = [];
    private int currentShowItem;
    public TextMesh? defense_txt_informer;
    public TextMesh? coins_txt;
    public SceneObject? level_open_1;
    public TextMesh? number_1_txt;
    public SceneObject? bg_1;
    public SceneObject? level_open_2;
    public TextMesh? number_2_txt;
    public SceneObject? bg_2;
    public SceneObject? level_open_3;
    public TextMesh? number_3_txt;
    public SceneObject? bg_3;
    public Color gray_color = new(0.6f, 0.62f, 0.68f, 1f);
    public Color orange_color = new(1f, 0.55f, 0.15f, 1f);
    public Color green_color = new(0.25f, 0.78f, 0.4f, 1f);
    public SceneObject? partContainer;
    public SceneObject? HeroContainer;

    /// <summary>Where the menu hero stands (from its anchor, in hero units) on the result window and on the power window: feet clear of CONTINUE.</summary>
    public static readonly Vector3 ResultPose = new(2.5f, -5.1f, -3f), PowerPose = new(2.1f, -5.3f, -3f);
    public TextMesh? place_txt;
    public TextMesh? damage_txt;
    public SceneObject? power_btn;
    public SceneObject? result_window;
    public ParticleBurst? FixFx;
    public SceneObject? FixIcon;
    public SceneObject? power_window;
    public TextMesh? power_current_txt;
    public SceneObject? result_btn;
    public TextMesh? salary_txt;
    public CameraUI? cameraUi;
    public HeroController? heroController;
    public int place;
    private int currentSalary;
    private int salary;
    private int damageCurrent;
    public int numberLevelx3;
    private float damage;
    private bool calculated;

    /// <summary>The salary of the last calculation.</summary>
    public int Salary => salary;

    /// <summary>The damage of the last calculation, in percent.</summary>
    public float Damage => damage;

    public bool Calculated => calculated;

    /// <summary>
    /// Salary of a finished run by global level, damage in percent and place. A badly damaged hero
    /// earns a little more, a barely scratched one a little less.
    /// </summary>
    public static int SalaryOf(int globalLevel, float damagePercent, int place, int salaryPerLevel)
    {
        // a remote salary near the top of the int range must not wrap round to a loss
        long s = 0;
        if (globalLevel >= 0 && globalLevel <= 10) s += salaryPerLevel + 75L;
        else if (globalLevel >= 11 && globalLevel <= 20) s += salaryPerLevel + 115L;
        else if (globalLevel >= 21 && globalLevel <= 30) s += salaryPerLevel + 200L;
        else if (globalLevel >= 31 && globalLevel <= 50) s += salaryPerLevel + 300L;
        else if (globalLevel >= 51) s += 400;
        if (damagePercent > 70 && damagePercent <= 100) s += 5;
        if (damagePercent >= 0 && damagePercent <= 40) s -= 2;
        if (place == 1) s += 5;
        else if (place == 3) s -= 2;
        return CoinMath.Saturate(s);
    }

    /// <summary>
    /// Damage in percent, a whole number (halves to even). With no armour left (0 or below) a
    /// loss reads negative, in no damage band; no loss reads 0.
    /// </summary>
    public static float DamagePercent(int damageCount, int damageMax)
    {
        float d = MathF.Round((float)damageCount / damageMax * 100f, MidpointRounding.ToEven);
        // 0/0 is no number: no loss; a loss over exactly no armour is infinite, counted as the
        // losses over armour below zero are: negative, so no band pays for it
        if (float.IsNaN(d)) return 0f;
        if (float.IsInfinity(d)) return d > 0 ? -100f : 0f;
        return d;
    }

    /// <summary>Where the played level sits in its group of three: 3 for the first, 7 for the second, 0 for the third.</summary>
    public static int PositionInGroup(int globalLevel)
    {
        float x = (globalLevel + 1) / 3f % 1f * 10f;
        return (int)MathF.Round(x, MidpointRounding.ToEven);
    }

    protected override void OnUpdate()
    {
        partContainer?.Transform.Rotate(new Vector3(0f, PartTurnSpeed * Time.DeltaTime, 0f));
    }

    protected override void OnDisabled()
    {
        CancelInvoke(nameof(Fix));
        CancelInvoke(nameof(ShowHeroFirsTime));
        CancelInvoke(nameof(ShowPowerBtn));
    }

    // the scene may wire the menu before its runners: the run controller knows the hero
    private void FindHero()
    {
        heroController ??= cameraUi?.heroScript;
        if (MenuHero is { heroControllerScipt: null } menuHero) menuHero.heroControllerScipt = heroController;
    }

    /// <summary>The results of the run: the salary, the pending level-up and the car points before them commit as one.</summary>
    public void CalculateLevel() => PublicParam.SaveTogether(CalculateNow);

    private void CalculateNow()
    {
        PublicParam.ReleaseRunEnd();
        FindHero();
        result_window?.SetActive(true);
        power_window?.SetActive(false);
        SetText(defense_txt_informer, PublicParam.current_power);
        salary = 0;
        currentSalary = 0;

        foreach (var o in startObjects) o.SetActive(false);
        currentShowItem = 0;
        StartShow(startObjects);

        damageCurrent = 0;
        damage = DamagePercent(heroController?.damage_count ?? 0, heroController?.damage_max ?? 0);
        StartRoutine(nameof(DamageRoutine), DamageRoutine());

        SetLevel();

        place = heroController?.finalPlace ?? 0;
        SetText(place_txt, place);
        salary = SalaryOf(PublicParam.GlobalLevel, damage, place, PublicParam.salary_per_level);
        StopRoutine(nameof(SalaryRoutine));
        StartRoutine(nameof(SalaryRoutine), SalaryRoutine());

        cameraUi?.IncreaseCoins(salary);
        MenuHero?.ShowDamages();
        SetBox();
        FixIcon?.GetComponent<Animator>()?.Play("Fix_icon");

        Invoke(nameof(Fix), FixAfter);
        Invoke(nameof(ShowHeroFirsTime), HeroAfter);
        Invoke(nameof(ShowPowerBtn), ButtonAfter);
        calculated = true;

        PublicParam.upGameLevel = true;
        PublicParam.enableProtectionButton = false;
        PublicParam.enableProtection = false;
        PublicParam.SaveGame();
    }

    public void PlayPowerWindow()
    {
        FindHero();
        result_window?.SetActive(false);
        power_window?.SetActive(true);
        currentShowItem = 0;
        foreach (var o in startObjectsPower) o.SetActive(false);
        StartShow(startObjectsPower);

        MenuHero?.Wear();
        if (HeroContainer != null)
        {
            this.TweenLocalMove(HeroContainer.Transform, PowerPose, 0.2f);
            this.TweenScale(HeroContainer.Transform, new Vector3(6f), 0.3f);
        }
        SetText(defense_txt_informer, PublicParam.current_power);
        SetBox();
        SetText(power_current_txt, PublicParam.current_power);
        CancelInvoke(nameof(Fix));
        FixIcon?.SetActive(false);
        SetText(coins_txt, PublicParam.coins);
        if (!calculated) SetLevel();
        numberLevelx3 = PositionInGroup(PublicParam.GlobalLevel);

        if (!Defeated) Invoke(nameof(ShowResultBtn), ButtonAfter);
        else
        {
            // a lost run has no result window to go back to
            result_btn?.SetActive(false);
            power_btn?.SetActive(false);
        }
        if (HeroContainer is { ActiveSelf: false }) HeroContainer.SetActive(true);
    }

    public void PlayResultWindow()
    {
        FindHero();
        result_window?.SetActive(true);
        power_window?.SetActive(false);
        foreach (var o in startObjectsResult) o.SetActive(false);
        currentShowItem = 0;
        StartShow(startObjectsResult);
        MenuHero?.ShowDamages();
        if (HeroContainer != null)
        {
            this.TweenLocalMove(HeroContainer.Transform, ResultPose, 0.2f);
            this.TweenScale(HeroContainer.Transform, new Vector3(5.5f), 0.3f);
        }
        SetText(coins_txt, PublicParam.coins);
        if (heroController is { die: false }) Invoke(nameof(ShowPowerBtn), ButtonAfter);
        else power_btn?.SetActive(false);
    }

    public void Fix()
    {
        FixFx?.Play();
        FixIcon?.SetActive(false);
        PlayPowerWindow();
    }

    public void ShowHeroFirsTime()
    {
        if (HeroContainer == null) return;
        var t = HeroContainer.Transform;
        t.LocalPosition = new Vector3(2f, -3f, -2f);
        this.TweenLocalMove(t, ResultPose, 0.4f);
        t.LocalScale = new Vector3(2f);
        HeroContainer.SetActive(true);
        this.TweenScale(t, new Vector3(5.5f), 0.5f);
    }

    public void ShowPowerBtn() => PopButton(power_btn);

    public void ShowResultBtn() => PopButton(result_btn);

    private void PopButton(SceneObject? button)
    {
        if (button == null) return;
        button.Transform.LocalScale = new Vector3(0.3f);
        button.SetActive(true);
        this.TweenScale(button.Transform, Vector3.One, 0.3f);
    }

    /// <summary>Fills the strip of three level slots for the group that holds the played level.</summary>
    public void SetLevel()
    {
        int g = PublicParam.GlobalLevel;
        numberLevelx3 = PositionInGroup(g);
        int n = g + 1;
        bool lost = Defeated;
        switch (numberLevelx3)
        {
            case 3:
                Hide(number_1_txt);
                Number(number_2_txt, n + 1);
                Number(number_3_txt, n + 2);
                level_open_1?.SetActive(true);
                level_open_2?.SetActive(false);
                level_open_3?.SetActive(false);
                Tint(bg_1, green_color);
                Tint(bg_2, orange_color);
                Tint(bg_3, gray_color);
                if (lost)
                {
                    Number(number_1_txt, n);
                    level_open_1?.SetActive(false);
                    Tint(bg_2, gray_color);
                }
                break;
            case 7:
                Hide(number_1_txt);
                Hide(number_2_txt);
                Number(number_3_txt, n + 1);
                level_open_1?.SetActive(true);
                level_open_2?.SetActive(true);
                level_open_3?.SetActive(false);
                Tint(bg_1, green_color);
                Tint(bg_2, green_color);
                Tint(bg_3, orange_color);
                if (lost)
                {
                    Number(number_2_txt, n);
                    level_open_2?.SetActive(false);
                    Tint(bg_3, gray_color);
                }
                break;
            case 0:
                Hide(number_1_txt);
                Hide(number_2_txt);
                Hide(number_3_txt);
                level_open_1?.SetActive(true);
                level_open_2?.SetActive(true);
                level_open_3?.SetActive(true);
                Tint(bg_1, green_color);
                Tint(bg_2, green_color);
                Tint(bg_3, green_color);
                if (lost)
                {
                    Number(number_3_txt, n);
                    level_open_3?.SetActive(false);
                }
                break;
        }
    }

    /// <summary>Shows the free part on offer, if there is one.</summary>
    public void SetBox()
    {
        var part = PublicParam.GetFreeItem(false);
        if (part == null || partContainer == null) return;
        HeroInMenu.ShowInHolder(Engine, part, partContainer.Transform);
    }

    /// <summary>The hero was wasted and not revived.</summary>
    private bool Defeated => heroController is { die: true, secondLife: false };

    private HeroInMenu? MenuHero =>
        HeroContainer is { } c && c.Transform.ChildCount > 0 ? c.Transform.GetChild(0).SceneObject.GetComponent<HeroInMenu>() : null;

    private void StartShow(SceneObject[] objects)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StartRoutine(nameof(ShowRoutine), ShowRoutine(objects));
    }

    private IEnumerator<float> ShowRoutine(SceneObject[] objects)
    {
        while (true)
        {
            yield return ShowStep;
            if (currentShowItem >= objects.Length) yield break;
            var o = objects[currentShowItem];
            o.Transform.LocalScale = new Vector3(0.5f);
            o.SetActive(true);
            Pop(o.Transform);
            currentShowItem++;
        }
    }

    // The items' pop-in tweens, made when the screen joins the scene and played again at each show.
    [RuntimeState] private readonly Dictionary<Transform, Tween> pops = new();

    protected override void OnReserve()
    {
        foreach (var list in (ReadOnlySpan<SceneObject[]>)[startObjects, startObjectsPower, startObjectsResult])
            foreach (var o in list) MakePop(o.Transform);
    }

    private Tween MakePop(Transform t)
    {
        if (pops.TryGetValue(t, out var pop)) return pop;
        pop = this.TweenScale(t, Vector3.One, 0.2f).SetEase(Ease.OutBack);
        pop.Cancel();
        pops[t] = pop;
        return pop;
    }

    private void Pop(Transform t) => MakePop(t).Restart();

    private IEnumerator<float> DamageRoutine()
    {
        while (true)
        {
            yield return CountStep;
            damageCurrent++;
            SetText(damage_txt, heroController?.damage_count ?? 0);
            // one step per percent; a damage that is not a positive percentage takes one step
            if (damage <= 0 || damageCurrent >= damage) yield break;
        }
    }

    private IEnumerator<float> SalaryRoutine()
    {
        while (true)
        {
            yield return CountStep;
            if (salary < currentSalary) yield break;
            SetText(salary_txt, currentSalary);
            currentSalary++;
        }
    }

    private static void SetText(TextMesh? t, int value)
    {
        if (t != null) t.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private static void Number(TextMesh? t, int value)
    {
        if (t == null) return;
        t.Text = value.ToString(CultureInfo.InvariantCulture);
        t.Enabled = true;
    }

    private static void Hide(TextMesh? t)
    {
        if (t != null) t.Enabled = false;
    }

    private static void Tint(SceneObject? bg, Color c)
    {
        var r = bg?.GetComponent<SpriteRenderer>();
        if (r != null) r.Color = c;
    }
}
