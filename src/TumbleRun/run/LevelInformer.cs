using System.Globalization;
using TumbleRun.Hero;
using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Run;

/// <summary>The level badge: the level number and four skulls lit by the damage power of the course.</summary>
public sealed class LevelInformer : GameComponent
{
    public TextMesh? level_txt;
    public Color inactiveScull;
    public Color activeScull;
    public SpriteRenderer? sk1;
    public SpriteRenderer? sk2;
    public SpriteRenderer? sk3;
    public SpriteRenderer? sk4;
    public AudioClip? informer_Sound;

    protected override void OnStart()
    {
        if (level_txt != null) level_txt.Text = (PublicParam.GlobalLevel + 1).ToString(CultureInfo.InvariantCulture);

        var power = Engine.Find("Hero")?.GetComponent<HeroController>()?.damagePower ?? 0;
        if (LitSkulls(power) is { } lit)
        {
            Light(sk1, lit >= 1);
            Light(sk2, lit >= 2);
            Light(sk3, lit >= 3);
            Light(sk4, lit >= 4);
        }

        if (PublicParam.fx_on && informer_Sound != null) GetComponent<AudioSource>()?.PlayOneShot(informer_Sound);
    }

    /// <summary>How many skulls a damage power lights (1–2: none … 9–10: all four); none for other values.</summary>
    public static int? LitSkulls(int damagePower) =>
        damagePower is >= 1 and <= 10 ? (damagePower - 1) / 2 : null;

    private void Light(SpriteRenderer? skull, bool on)
    {
        if (skull != null) skull.Color = on ? activeScull : inactiveScull;
    }
}
