using System.Globalization;
using TumbleRun.Course;
using TumbleRun.Platform;

namespace TumbleRun.Scenes;

/// <summary>
/// What an editor would hold for the play scene, made once per process and shared by every run:
/// the course templates, the HUD's pictures and the sounds. <see cref="Prepare"/> makes it a
/// step at a time and reports its progress, for the loading bar; <see cref="Get"/> finishes
/// whatever is left at once (a scene built without the loading scene, tests).
/// </summary>
public sealed class GameContent
{
    private static readonly object gate = new();
    private static GameContent? current;
    private static string? currentAsked;

    private GameContent(string? coursesFolder) => CoursesFolder = coursesFolder;

    /// <summary>Where the courses were read from; none when no folder was found.</summary>
    public string? CoursesFolder { get; }

    /// <summary>Level templates by position: template n is named "n" (the order looks them up by name).</summary>
    public SceneObject[] Levels { get; private set; } = [];

    /// <summary>The test course (level position 1000).</summary>
    public SceneObject? TestLevel { get; private set; }

    /// <summary>The courses read, by template name.</summary>
    public IReadOnlyDictionary<string, CourseFile> Courses { get; private set; } = new Dictionary<string, CourseFile>();

    /// <summary>Problems met while reading the courses (each names its file, piece and field).</summary>
    public IReadOnlyList<string> CourseErrors { get; private set; } = [];

    public HudArt Art { get; private set; } = null!;

    public bool IsReady { get; private set; }

    /// <summary>The content made last, once it is complete; none before.</summary>
    public static GameContent? Ready
    {
        get
        {
            lock (gate) return current is { IsReady: true } ? current : null;
        }
    }

    /// <summary>
    /// The templates play copies from: the courses, the cars and the suits' parts (a window
    /// uploads what they draw while the bar is up, so no frame of play has to).
    /// </summary>
    public IEnumerable<SceneObject> Templates()
    {
        foreach (var level in Levels) yield return level;
        if (TestLevel != null) yield return TestLevel;
        foreach (var car in Finish.Cars.Templates) yield return car;
        foreach (var suit in State.SuitCatalogue.Names)
            if (Hero.SuitModels.Holder(suit).GetComponent<Hero.SuitWear>() is { } wear)
                foreach (var part in wear.parts)
                    if (part != null) yield return part;
    }

    /// <summary>The content for <paramref name="coursesFolder"/> (none: the folder found beside the program), made now if need be.</summary>
    public static GameContent Get(string? coursesFolder = null)
    {
        foreach (var _ in Prepare(coursesFolder)) { }
        lock (gate) return current!;
    }

    /// <summary>
    /// Makes the content one step per item, yielding the share done (0 to 1): pictures, sounds,
    /// then each course. Content already made for the same folder is not made again.
    /// </summary>
    public static IEnumerable<float> Prepare(string? coursesFolder = null, bool makeSounds = true)
    {
        lock (gate)
        {
            // a restart asks again for what it had: no need to look for the folder again
            if (current is { IsReady: true } && currentAsked == coursesFolder) yield break;
        }
        var folder = CourseFolder.Find(coursesFolder);
        GameContent content;
        lock (gate)
        {
            if (current is { IsReady: true } && current.CoursesFolder == folder)
            {
                currentAsked = coursesFolder;
                yield break;
            }
            content = new GameContent(folder);
        }

        var files = folder == null ? [] : Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        // pictures, then every sound, then every course, one step each
        var sounds = new List<string>(Sounds.EffectNames);
        sounds.AddRange(Sounds.MusicNames);
        float total = 3 + sounds.Count + files.Length, done = 0;

        _ = Icons.Names;
        content.Art = HudArt.Shared;
        Finish.FinishHud.MakePictures();
        done++;
        yield return done / total;

        foreach (var name in sounds)
        {
            // made here, while the bar shows, only when they can be heard; else when first played
            if (makeSounds) _ = Sounds.Get(name).Frames;
            done++;
            yield return done / total;
        }

        if (makeSounds)
        {
            // the pieces' and the runners' own sounds, likewise
            foreach (var clip in Course.Pieces.PieceKinds.Sounds()) _ = clip.Frames;
            foreach (var clip in Hero.RunnerSounds.Jumps.Concat(Hero.RunnerSounds.Grounds).Concat(Hero.RunnerSounds.Hits)) _ = clip.Frames;
        }
        done++;
        yield return done / total;

        var courses = new Dictionary<string, CourseFile>(StringComparer.Ordinal);
        var errors = new List<string>();
        var numbered = new SortedDictionary<int, SceneObject>();
        foreach (var file in files)
        {
            try
            {
                // the same check as --check-courses: a course that fails it is refused with its message
                var (course, template) = CourseLoad.ReadAndBuild(file);
                courses[course.Name] = course;
                if (course.Name == "test") content.TestLevel = template;
                else if (int.TryParse(course.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) numbered[n] = template;
            }
            catch (CourseFormatException e)
            {
                // one bad course must not stop the game: the loader's fallback stands in for it
                Log.Error(e.Message);
                errors.Add(e.Message);
            }
            done++;
            yield return done / total;
        }

        if (folder == null)
        {
            const string missing = "no course folder found (looked for assets/courses beside the program and above it); playing a built-in course";
            Log.Error(missing);
            errors.Add(missing);
        }
        if (numbered.Count == 0 && content.TestLevel == null) content.TestLevel = CourseBuilder.Build(BuiltInCourse());

        content.Levels = [.. numbered.Values];
        content.Courses = courses;
        content.CourseErrors = errors;
        content.IsReady = true;
        lock (gate)
        {
            current = content;
            currentAsked = coursesFolder;
        }
        yield return 1f;
    }

    /// <summary>A plain straight, for a game that found no course files at all.</summary>
    private static CourseFile BuiltInCourse() => CourseReader.Read("built-in course", "test", """
        { "sky": { "top": [0.35, 0.6, 1, 1], "bottom": [1, 0.93, 0.82, 1] },
          "fog": [0.85, 0.88, 0.95, 1],
          "finish": [0, 0, 60],
          "pieces": [ { "type": "platform", "position": [0, -0.5, 27], "size": [7, 1, 68] } ] }
        """);
}
