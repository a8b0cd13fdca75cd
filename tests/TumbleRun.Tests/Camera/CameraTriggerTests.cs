/*
 * Checks two ways in which a place on the course changes the camera's framing. CameraTrigger
 * compares the hero's z with its own as the world steps and fires once; CameraTrigger2 fires
 * whenever the hero enters its zone. Both write angle, height and distance into the shared
 * CameraFollow rig and leave its side alone, so the tests read the rig to see whether a shot was
 * taken.
 */
using TumbleRun.Cameras;
using TumbleRun.Tests.Platform;

namespace TumbleRun.Tests.Cameras;

public sealed class CameraTriggerTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly CameraFollow rig;
    private readonly SceneObject heroBody;

    public CameraTriggerTests()
    {
        rig = world.Spawn<CameraFollow>(CameraFollow.ObjectName);
        rig.angle = -40; rig.side = 0.7f; rig.height = 2.6f; rig.distance = 8;
        heroBody = world.Spawn("HeroBody");
        heroBody.Tag = "Hero";
    }

    public void Dispose() => world.Dispose();

    private CameraTrigger Marker(float z)
    {
        var t = world.Spawn<CameraTrigger>("camera mark");
        t.Transform.Position = new Vector3(0, 0, z);
        t.angle = -70; t.height = 4; t.distance = 12;
        return t;
    }

    [Fact]
    public void Marker_fires_once_when_the_hero_reaches_its_z_and_keeps_the_side()
    {
        var mark = Marker(10);
        // The hero is still at z 0, short of the marker at 10: this step only lets the marker find
        // the hero and the rig by itself.
        world.Step();
        Assert.Equal(-40f, rig.angle);
        Assert.Same(heroBody, mark.hero);
        Assert.Same(rig, mark.cameraFollowScript);

        heroBody.Transform.Position = new Vector3(0, 0, 10);   // at the marker's z counts
        world.Step();
        Assert.True(mark.active);
        Assert.Equal((-70f, 0.7f, 4f, 12f), (rig.angle, rig.side, rig.height, rig.distance));

        rig.angle = -8;                  // someone else's shot later on
        heroBody.Transform.Position = new Vector3(0, 0, 30);
        world.Step();
        Assert.Equal(-8f, rig.angle);    // fired once only
    }

    [Fact]
    public void Marker_behind_the_start_fires_on_the_first_frame()
    {
        // The hero at z 0 is already past −5, so no movement is needed.
        var mark = Marker(-5);
        world.Step();
        Assert.True(mark.active);
        Assert.Equal(-70f, rig.angle);
    }

    [Fact]
    public void Marker_waits_for_a_hero_that_comes_alive_later()
    {
        heroBody.SetActive(false);
        var mark = Marker(-5);
        world.Step(3);
        Assert.False(mark.active);
        heroBody.SetActive(true);
        world.Step();
        Assert.True(mark.active);
    }

    [Fact]
    public void Zone_fires_on_every_entry_of_the_hero_and_never_for_a_bot()
    {
        var zone = world.Spawn<CameraTrigger2>("camera zone");
        Assert.Equal((-40f, 2.6f, 8f), (zone.angle, zone.height, zone.distance));
        zone.angle = -60; zone.height = 4; zone.distance = 10;
        world.Step();
        var hero = heroBody.AddComponent<BoxCollider>();
        var bot = world.Spawn("BotBody").AddComponent<BoxCollider>();

        // The entry is handed over directly, so no colliders have to overlap. The bot was given
        // neither the hero's name nor its tag.
        zone.CallTriggerEnter(bot);
        Assert.Equal(-40f, rig.angle);

        zone.CallTriggerEnter(hero);
        Assert.Equal((-60f, 0.7f, 4f, 10f), (rig.angle, rig.side, rig.height, rig.distance));

        // Put back first, so that a second firing can be told from what the first one left behind.
        rig.angle = -40; rig.height = 2.6f;
        zone.CallTriggerEnter(hero);      // re-entry fires again
        Assert.Equal((-60f, 4f), (rig.angle, rig.height));
    }
}
