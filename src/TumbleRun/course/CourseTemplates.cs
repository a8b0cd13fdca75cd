using TumbleRun.Platform;

namespace TumbleRun.Course;

/// <summary>
/// The course templates in level order, each built the first time a run asks for it: a start
/// builds the one course it plays, not all of them. Names are known from the start; a course that
/// cannot be built is logged once and stands as none, so the loader's fallback plays instead.
/// Shared by every engine of the process (builds are locked).
/// </summary>
public sealed class CourseTemplates
{
    private readonly string[] names;
    private readonly Lazy<SceneObject?>[] templates;

    public static readonly CourseTemplates Empty = new([]);

    /// <summary>Templates already built (tests, the built-in course).</summary>
    public static CourseTemplates Of(params SceneObject?[] built) =>
        new([.. built.Select(t => (t?.Name ?? "", (Func<SceneObject?>)(() => t)))]);

    public CourseTemplates(IReadOnlyList<(string Name, Func<SceneObject?> Build)> courses)
    {
        names = new string[courses.Count];
        templates = new Lazy<SceneObject?>[courses.Count];
        for (int i = 0; i < courses.Count; i++)
        {
            names[i] = courses[i].Name;
            templates[i] = new Lazy<SceneObject?>(courses[i].Build, LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }

    public int Count => names.Length;

    public string NameAt(int index) => names[index];

    /// <summary>The template at <paramref name="index"/>, built now if it was not yet.</summary>
    public SceneObject? this[int index] => templates[index].Value;

    /// <summary>
    /// Builds the template at <paramref name="index"/> on another core, unless it is built: a run
    /// asking for it later waits for that build rather than making its own.
    /// </summary>
    public void BuildAhead(int index)
    {
        if ((uint)index >= (uint)templates.Length || templates[index].IsValueCreated) return;
        var template = templates[index];
        Task.Run(() =>
        {
            try { _ = template.Value; }
            catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or FormatException)
            {
                Log.Warning($"course {names[index]} could not be built ahead: {e.Message}");
            }
        });
    }

    /// <summary>The templates built so far (a window uploads what they draw).</summary>
    public IEnumerable<SceneObject> Built()
    {
        foreach (var t in templates)
            if (t.IsValueCreated && t.Value is { } template) yield return template;
    }
}
