/*
 * Walks the whole object tree of the started panel by reflection and gathers every reference field
 * that is still null, so one failure names all missing wires at once.
 */
using System.Reflection;
using TumbleRun.Creative;

namespace TumbleRun.Tests.Creative;

/// <summary>Every public reference field of the panel's components is wired once the panel has started, so a missing wire fails here.</summary>
public sealed class PanelLintTests
{
    /// <summary>
    /// Keys are the component's type name and the field name. The values are reasons for the
    /// reader; the check looks only at the keys.
    /// </summary>
    private static readonly Dictionary<string, string> allowed = new()
    {
        ["Image.Sprite"] = "a plain colour panel draws no picture",
        ["Slider.valueText"] = "the panel writes the slider's value itself, as the operations say",
        ["Canvas.Camera"] = "the panel's canvas is an overlay over every camera",
    };

    [Fact]
    public void Every_public_reference_field_of_the_panel_is_set_but_the_allowed_ones()
    {
        using var play = new CreativeFixture();
        var unset = new SortedSet<string>();
        void Check(SceneObject o)
        {
            foreach (var c in o.Components)
            {
                var type = c.GetType();
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                {
                    // Value types cannot be null, a string may rightly be unset, and a delegate is
                    // null as long as nobody subscribes.
                    if (f.FieldType.IsValueType || f.FieldType == typeof(string) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    // The name is that of the component's runtime type, so an inherited field is
                    // listed, and must be allowed, under the derived type.
                    string key = $"{type.Name}.{f.Name}";
                    if (f.GetValue(c) is null && !allowed.ContainsKey(key)) unset.Add($"{key} on {o.Name}");
                }
            }
            foreach (var child in o.Transform.Children) Check(child.SceneObject);
        }
        Check(play.Engine.Find(CreativePanel.ObjectName)!);
        Assert.True(unset.Count == 0, "not wired:\n" + string.Join("\n", unset));
    }
}
