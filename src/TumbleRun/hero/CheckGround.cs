using TumbleRun.Platform;

namespace TumbleRun.Hero;

/// <summary>The ground sensor of one bone: a contact with ground or stuff marks its runner grounded.</summary>
public sealed class CheckGround : GameComponent
{
    public HeroController? heroControllerScript;
    public Bot? botScript;
    public bool check = true;
    public bool sound_ground = true;
    public RigidBody? rb;

    /// <summary>Contacts up to this physics step come from the bones being put back, not from a landing.</summary>
    [RuntimeState] internal long quietUntilStep = -1;

    protected override void OnStart() => rb = GetComponentInParent<RigidBody>();

    protected override void OnContactBegin(Contact contact)
    {
        if (!check || Engine.Physics.StepCount <= quietUntilStep) return;
        var other = contact.OtherObject;
        if (!other.CompareTag("Ground") && !other.CompareTag("Stuff")) return;
        if (heroControllerScript != null)
        {
            heroControllerScript.grounded = true;
            if (sound_ground) heroControllerScript.PlaySound("ground");
        }
        if (botScript != null) botScript.grounded = true;
    }
}
