using System.Numerics;
using TumbleRun.Platform;
using TumbleRun.State;

namespace TumbleRun.Hero;

// The damage side: hits spend points on random slots, knocking off worn suit parts first and then
// bare body parts; the last body part ends the run.
public sealed partial class HeroController
{
    /// <summary>The layer that marks a broken bone (the menu dummy shows a bone model there).</summary>
    public const int BrokenBoneLayer = 14;

    /// <summary>Knocked-off body parts go back to the default layer.</summary>
    public const int LooseLayer = 0;

    public static readonly Color CounterRed = new(1f, 0f, 0f, 1f);
    public static readonly Color BurstYellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    /// <summary>A worn suit part of a slot and the power it still has.</summary>
    public sealed class SuitsPartsOrder(SceneObject? item_new, int power_new)
    {
        public SceneObject? item = item_new;
        public int power = power_new;
    }

    /// <summary>A slot's body part while it is attached, none once knocked off.</summary>
    public sealed class PlasticPartsOrder(SceneObject? item_new)
    {
        public SceneObject? item = item_new;
    }

    private readonly List<int> slotsLeft = new(BodySlot.Count);
    [RuntimeState] private readonly List<SkinnedMeshRenderer> skins = new(4);

    /// <summary>The points of every hit of this run, set whenever the hero's object is enabled.</summary>
    private void SetHitPower()
    {
        if (PublicParam.level == PublicParam.TestLevel)
        {
            damagePower = 1;
            return;
        }
        var levels = PublicParam.power_levels;
        int i = Math.Min(PublicParam.GlobalLevel, levels.Count - 1);
        // The start-up always fills the list; an empty one costs only the base damage.
        damagePower = (i >= 0 ? levels[i] : 0) + PublicParam.base_damage;
        // the protection bubble is the saved hero's reward, not a joined player's
        if (PublicParam.enableProtection && !IsGuest)
        {
            protectionBubble?.SetActive(true);
            damagePower = 0;
            protectedEnable = true;
        }
        else damagePower = Math.Clamp(damagePower, 0, 100);
        damage_waiting = PublicParam.damage_timer == 0f ? 0.5f : PublicParam.damage_timer;
    }

    /// <summary>The one damage entry: a hit, unless the cooldown is still running or the hero cannot be hurt.</summary>
    public void SetDamage()
    {
        if (damagePower == 0 || !damageOk || plasticPartsOrder.Count == 0) return;
        Engine.Haptics.Medium();
        damageTimer = 0f;
        damageOk = false;
        if (!die) Damage();
    }

    public void Damage()
    {
        damageCurrent = damagePower;
        defenseAnim?.PlayAnimation(damagePower);
        TakeRandomPart();
        damage_max -= damagePower;
        // die is only set here by the fatal hit, which has already put "0" on the counter.
        if (!die && defense_game_txt != null) defense_game_txt.Text = NumberText.Of(damage_max);
        if (damage_max <= 9 && red_frame_damage != null && !red_frame_damage.ActiveSelf)
        {
            if (defense_game_txt != null) defense_game_txt.Color = CounterRed;
            red_frame_damage.SetActive(true);
        }
        PlaySound("hit");
    }

    /// <summary>Spends <see cref="damageCurrent"/> on slots drawn at random among those that still have their body part.</summary>
    public void TakeRandomPart()
    {
        while (damageCurrent >= 1)
        {
            slotsLeft.Clear();
            for (int i = 0; i < plasticPartsOrder.Count; i++)
                if (plasticPartsOrder[i].item != null) slotsLeft.Add(i);
            if (slotsLeft.Count == 0) return;
            int slot = slotsLeft[Engine.Random.Range(0, slotsLeft.Count)];

            var suit = slot < suitPartsOrder.Count ? suitPartsOrder[slot] : null;
            if (suit?.item != null)
            {
                if (suit.power > damageCurrent)
                {
                    suit.power -= damageCurrent;
                    return;
                }
                TakeSuitPart(suit.item, slot);
                suit.item = null;
                damageCurrent -= suit.power;
                if (damageCurrent <= 0) return;
                continue;
            }

            var part = plasticPartsOrder[slot];
            if (slotsLeft.Count == 1)
            {
                die = true;
                TakePlasticPart(part.item!, slot);
                cameraUIScript?.RunnerWasted(this);
                if (defense_game_txt != null)
                {
                    defense_game_txt.Color = CounterRed;
                    defense_game_txt.Text = "0";
                }
                return;
            }
            TakePlasticPart(part.item!, slot);
            part.item = null;
            damageCurrent -= 1;
        }
    }

    /// <summary>Knocks off the suit part of slot <paramref name="id"/>; the body part under it shows again.</summary>
    public void TakeSuitPart(SceneObject _wearPart, int id)
    {
        ThrowOff(_wearPart);
        Burst(_wearPart.Transform.Position);
        damageInformer?.EnableImage(id, boneProtect);
        Slot(damageParts, id)?.SetActive(true);
        if (id < wearedSuitParts.Count) wearedSuitParts[id] = null;
        damage_count++;
        cameraUIScript?.ShowZoom(Slot(targetZoomBones, id));
    }

    /// <summary>Knocks off the body part of slot <paramref name="id"/> and marks its bone broken.</summary>
    public void TakePlasticPart(SceneObject _plasticPart, int id)
    {
        ThrowOff(_plasticPart);
        _plasticPart.SetLayerRecursively(LooseLayer);
        if (_plasticPart.Name == "Dummy")
        {
            // The torso's own mesh follows the frame; a rigid torso piece flies in its place.
            _plasticPart.GetComponentsInChildren(skins, includeInactive: true);
            for (int i = 0; i < skins.Count; i++) skins[i].Enabled = false;
            skins.Clear();
            if (body_fix != null)
            {
                var at = spinePosition != null ? spinePosition.Position : _plasticPart.Transform.Position;
                ThrowOff(TorsoPiece(body_fix, at, _plasticPart.Transform.Rotation));
            }
        }
        if (damageParticles != null)
        {
            var burst = damageParticles.GetComponent<ParticleBurst>();
            if (burst != null) burst.StartColor = BurstYellow;
        }
        Burst(_plasticPart.Transform.Position);
        damageInformer?.EnableImage(id, boneActive);
        var bone = Slot(targetZoomBones, id);
        if (bone != null) bone.Layer = BrokenBoneLayer;
        damage_count++;
        cameraUIScript?.ShowZoom(bone);
    }

    private static SceneObject? Slot(SceneObject?[] slots, int id) => id >= 0 && id < slots.Length ? slots[id] : null;

    private void Burst(Vector3 at)
    {
        if (damageParticles == null) return;
        damageParticles.Transform.Position = at;
        damageParticles.GetComponent<ParticleBurst>()?.Play();
    }

    /// <summary>Most a thrown-off piece spins, radians per second: a toy piece tumbles, it does not buzz.</summary>
    public const float LooseSpinLimit = 7f;

    /// <summary>What knocking one piece off needs, made when the hero first runs: a hit in play then builds nothing.</summary>
    private sealed class LoosePiece(RigidBody body, bool own, List<Collider> colliders, IgnoredCollisions? ignore, PertDestroyDelay delay)
    {
        public readonly RigidBody Body = body;
        public readonly bool Own = own;
        public readonly List<Collider> Colliders = colliders;
        public readonly IgnoredCollisions? Ignore = ignore;
        public readonly PertDestroyDelay Delay = delay;
    }

    [RuntimeState] private readonly Dictionary<SceneObject, LoosePiece> loosePieces = new();
    [RuntimeState] private SceneObject? looseTorso;

    /// <summary>
    /// Readies every piece a hit can knock off (body parts, worn suit parts, the rigid torso piece):
    /// its body made and waiting switched off, its ignore list and its timer in place.
    /// </summary>
    private void PrepareThrowOffs()
    {
        var bodies = bonesTrigger != null ? bonesTrigger.Bodies() : null;
        for (int i = 0; i < plasticPartsOrder.Count; i++)
            if (plasticPartsOrder[i].item is { } part) PrepareLoose(part, bodies);
        for (int i = 0; i < suitPartsOrder.Count; i++)
            if (suitPartsOrder[i].item is { } suit) PrepareLoose(suit, bodies);
        if (body_fix != null)
        {
            looseTorso = Instantiate(body_fix, Transform.Position, Transform.Rotation);
            looseTorso.SetActive(false);
            PrepareLoose(looseTorso, bodies);
        }
        if (bodies != null) Engine.Physics.ReserveIgnoredPairs(loosePieces.Count * (bodies.Count + 1));
    }

    private void PrepareLoose(SceneObject piece, IReadOnlyList<RigidBody>? bodies)
    {
        if (loosePieces.ContainsKey(piece)) return;
        var rb = piece.GetComponent<RigidBody>();
        bool own = rb == null;
        rb ??= piece.AddComponent<RigidBody>(enabled: false);
        rb.Prepare();
        var colliders = piece.GetComponentsInChildren<Collider>(includeInactive: true);
        IgnoredCollisions? ignore = null;
        if (bodies != null && bodies.Count > 0)
        {
            ignore = piece.AddComponent<IgnoredCollisions>(enabled: false);
            ignore.pairs = new RigidBody?[(bodies.Count + 1) * 2];
        }
        var delay = piece.GetComponent<PertDestroyDelay>() ?? piece.AddComponent<PertDestroyDelay>(enabled: false);
        loosePieces[piece] = new LoosePiece(rb, own, colliders, ignore, delay);
    }

    /// <summary>The rigid torso piece, where the torso was: the one made ahead, or a new one.</summary>
    private SceneObject TorsoPiece(SceneObject template, Vector3 at, Quaternion rotation)
    {
        var piece = looseTorso;
        if (piece == null || piece.IsDestroyed) return Instantiate(template, at, rotation);
        looseTorso = null;
        piece.Transform.Position = at;
        piece.Transform.Rotation = rotation;
        piece.SetActive(true);
        return piece;
    }

    /// <summary>
    /// Detaches a piece from the hero and throws it: its own rigid body (and the collider it
    /// carries, switched on), a random kick up and back, a random spin, gone after a second.
    /// It does not collide with the dummy it came off.
    /// </summary>
    private void ThrowOff(SceneObject piece)
    {
        piece.Transform.SetParent(null);
        loosePieces.TryGetValue(piece, out var ready);
        RigidBody rb;
        if (ready != null)
        {
            rb = ready.Body;
            if (ready.Own) rb.Enabled = true;
        }
        else rb = piece.GetComponent<RigidBody>() ?? piece.AddComponent<RigidBody>();
        rb.IsKinematic = false;
        var colliders = ready?.Colliders ?? piece.GetComponentsInChildren<Collider>(includeInactive: true);
        for (int i = 0; i < colliders.Count; i++) colliders[i].Enabled = true;
        KeepClearOfHero(piece, rb, ready?.Ignore);

        var rnd = Engine.Random;
        var push = new Vector3(rnd.Range(1f, 3f), rnd.Range(4f, 8f), rnd.Range(-3f, 3f));
        var spin = new Vector3(rnd.Range(-3f, 3f), rnd.Range(-8f, 8f), rnd.Range(-5f, 5f));
        rb.AddImpulse(push);
        rb.AddAngularImpulse(spin);
        var w = rb.AngularVelocity;
        if (w.Length() > LooseSpinLimit) rb.AngularVelocity = Vector3.Normalize(w) * LooseSpinLimit;
        if (ready != null) ready.Delay.Enabled = true;
        else if (piece.GetComponent<PertDestroyDelay>() == null) piece.AddComponent<PertDestroyDelay>();
    }

    private void KeepClearOfHero(SceneObject piece, RigidBody rb, IgnoredCollisions? made)
    {
        var bodies = bonesTrigger != null ? bonesTrigger.Bodies() : null;
        if (bodies == null || bodies.Count == 0) return;
        var ignore = made ?? piece.AddComponent<IgnoredCollisions>();
        var pairs = made != null && made.pairs.Length == (bodies.Count + 1) * 2 ? made.pairs : new RigidBody?[(bodies.Count + 1) * 2];
        Array.Clear(pairs);
        int n = 0;
        if (bodyHero != null)
        {
            pairs[n++] = rb;
            pairs[n++] = bodyHero;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            pairs[n++] = rb;
            pairs[n++] = bodies[i];
        }
        ignore.Enabled = false;
        ignore.pairs = pairs;
        ignore.Enabled = true;
    }
}
