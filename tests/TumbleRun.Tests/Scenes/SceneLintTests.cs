/*
 * Walks the components of a running "Level" by reflection and collects the public reference fields
 * that are still null. Fields listed in the allowed table, under the component's type name and the
 * field name, are passed over; anything else is reported together with the objects it was found
 * on. Ground sensors are gathered on the same walk and checked apart, because the table excuses
 * both of their runner fields.
 */
using System.Reflection;
using TumbleRun.Hero;
using TumbleRun.Tests.Run;

namespace TumbleRun.Tests.Scenes;

/// <summary>
/// Every public reference field of every component of the built "Level" is wired once its first
/// frames have run, so a missing wire fails here instead of hiding behind a `?.`.
/// </summary>
public sealed class SceneLintTests
{
    /// <summary>Fields that are rightly empty in a freshly built "Level", each with the reason.</summary>
    private static readonly Dictionary<string, string> allowed = new()
    {
        ["AnimationEvents.hit_sound"] = "pushers and launch plates play their push sound; only the smashing hammer strikes",
        ["Camera.TargetTexture"] = "cameras draw to the screen; only the zoom camera draws into a picture",
        ["CameraUI.dataFolder"] = "a game saved to memory (as here) has no data folder for the erase key",
        ["CameraZoom.target"] = "the body part that was hit, set when the zoom opens",
        ["CheckGround.botScript"] = "a ground sensor serves the hero or a bot (checked below)",
        ["CheckGround.heroControllerScript"] = "a ground sensor serves the hero or a bot (checked below)",
        ["FinalScreen.heroController"] = "taken from the run controller when the results first open",
        ["HeroController.inportPart"] = "the part being put on, only while dressing",
        ["HeroInMenu.importPart"] = "the part being put on, only while dressing",
        ["HeroInMenu.heroControllerScipt"] = "given to the results' menu hero when the results open; the shop's and the cards' show suits only",
        ["HudButton.eventCamera"] = "a button on a camera canvas takes the canvas's camera",
        ["Image.Sprite"] = "a plain colour panel draws no picture",
        ["RawImage.Sprite"] = "a picture of a render target (the zoom) has no sprite",
        ["MenuScript.vaskParams"] = "found by its tag when the menu first starts",
        ["CameraUI.race"] = "a race of players on one screen; one player races alone",
        ["CameraUI.views"] = "the split views of players on one screen; one player has the whole window",
        ["Finish.race"] = "a race of players on one screen; one player races alone",
        ["HeroController.guestWear"] = "a joined player's suit; the hero wears the saved list",
        ["HeroController.party"] = "a joined player's pad and key; the hero taps with the pointer",
        ["HitLine.party"] = "the pad of a joined player who plays the finish; the hero taps with the pointer",
        ["GameStateHolder.suitBgSet"] = "a scene built in code puts the suits' pictures into the game state itself",
        ["GameStateHolder.suitIconsSet"] = "a scene built in code puts the suits' pictures into the game state itself",
    };

    [Fact]
    public void Every_public_reference_field_of_the_built_level_is_set_but_the_allowed_ones()
    {
        using var play = new PlaySceneFixture();
        // Some references are only found when a component first starts, so the fields are read
        // after two seconds of frames.
        play.Step(120);
        var unset = new SortedDictionary<string, SortedSet<string>>();
        var sensors = new List<CheckGround>();
        void Check(SceneObject o)
        {
            foreach (var c in o.Components)
            {
                // The table lets either runner field be empty, which would also let both be; the
                // sensors are kept for the stricter check at the end.
                if (c is CheckGround g) sensors.Add(g);
                var type = c.GetType();
                // Inherited public fields are included, and the key uses the component's actual
                // type, so a base class field needs an entry under the name of each derived type
                // that leaves it empty.
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    // Value types cannot be a missing reference, and an absent text or an event
                    // handler nobody has set is not a wire between objects.
                    if (f.FieldType.IsValueType || f.FieldType == typeof(string) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    string key = $"{type.Name}.{f.Name}";
                    if (f.GetValue(c) is not null || allowed.ContainsKey(key)) continue;
                    // Grouped by field and sorted, so one forgotten wire on many objects reads as
                    // a single line and the message keeps its order between runs.
                    if (!unset.TryGetValue(key, out var on)) unset[key] = on = new();
                    on.Add(o.Name);
                }
            }
        }
        // Menus, pop-ups and defeat screens are inactive at this point, and skipping them would
        // leave their fields unchecked.
        play.Engine.ActiveScene.ForEach(Check, includeInactive: true);
        // Objects that outlive a scene load, such as the game state, are held apart from the
        // active scene and need their own walk.
        play.Engine.Scenes.Persistent.ForEach(Check, includeInactive: true);
        Assert.True(unset.Count == 0, "not wired:\n" + string.Join("\n", unset.Select(u => $"{u.Key} on {string.Join(", ", u.Value)}")));
        // Assert.All passes on an empty list, so the check below would prove nothing if no sensor
        // had been found.
        Assert.NotEmpty(sensors);
        // The exclusive or is true only when exactly one of the two is set, so a sensor with
        // neither or with both fails.
        Assert.All(sensors, g => Assert.True(g.heroControllerScript != null ^ g.botScript != null, $"the sensor on {g.SceneObject.Name} serves no runner, or two"));
    }
}
