using System.Globalization;
using TumbleRun.Course;
using TumbleRun.Platform;

namespace TumbleRun.Scenes;

/// <summary>
/// What an editor would hold for the play scene, made once per process for each course folder and
/// shared by every engine that plays it: the course templates, the HUD's pictures and the sounds.
/// It never changes once made (templates are only copied), so engines on other threads may share
/// it. <see cref="Prepare"/> makes it a step at a time and reports its progress, for the loading
/// bar; <see cref="Get"/> finishes whatever is left at once (a scene built without the loading
/// scene, tests).
/// </summary>
public sealed class GameContent
{
    private static readonly object gate = new();

    // the content made, by the folder it was read from ("" when none was found), and the folder
    // each asked-for one turned out to be (the same keys: "" for the one beside the program)
    private static readonly Dictionary<string, GameContent> made = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> found = new(StringComparer.Ordinal);

    private GameContent(string? coursesFolder) => CoursesFolder = coursesFolder;

    /// <summary>Where the courses were read from; none when no folder was found.</summary>
    public string? CoursesFolder { get; }

    /// <summary>Level templates by position: template n is named "n" (the order looks them up by name).</summary>
    public CourseTemplates Levels { get; private set; } = CourseTemplates.Empty;

    private CourseTemplates testLevel = CourseTemplates.Empty;

    /// <summary>The test course (level position 1000), built on first use.</summary>
    public SceneObject? TestLevel => testLevel.Count > 0 ? testLevel[0] : null;

    /// <summary>The courses read, by template name.</summary>
    public IReadOnlyDictionary<string, CourseFile> Courses { get; private set; } = new Dictionary<string, CourseFile>();

    /// <summary>Problems met while reading the courses (each names its file, piece and field).</summary>
    public IReadOnlyList<string> CourseErrors { get; private set; } = [];

    public HudArt Art { get; private set; } = null!;

    /// <summary>The content made for <paramref name="coursesFolder"/> (as <see cref="Get"/> takes it), once it is complete; none before.</summary>
    public static GameContent? Made(string? coursesFolder)
    {
        lock (gate) return Known(coursesFolder);
    }

    // (under the gate)
    private static GameContent? Known(string? coursesFolder) =>
        found.TryGetValue(coursesFolder ?? "", out var folder) ? made[folder] : null;

    /// <summary>
    /// The templates play copies from: the courses built so far, the cars and the suits' parts (a window
    /// uploads what they draw while the bar is up, so no frame of play has to).
    /// </summary>
    public IEnumerable<SceneObject> Templates()
    {
        foreach (var level in Levels.Built()) yield return level;
        foreach (var level in testLevel.Built()) yield return level;
        foreach (var car in Finish.Cars.Templates) yield return car;
        foreach (var suit in State.SuitCatalogue.Names)
            if (Hero.SuitModels.Holder(suit).GetComponent<Hero.SuitWear>() is { } wear)
                foreach (var part in wear.parts)
                    if (part != null) yield return part;
    }

    /// <summary>
    /// The content for <paramref name="coursesFolder"/> (none: the folder found beside the program), made now if need be.
    /// It makes no sound: the scene's own preparation, which knows whether they can be heard, made
    /// them (making them here too took a window without a device 200–300 ms of its first build).
    /// </summary>
    public static GameContent Get(string? coursesFolder = null)
    {
        foreach (var _ in Prepare(coursesFolder, makeSounds: false)) { }
        lock (gate) return Known(coursesFolder)!;
    }

    private static Task? aheadTask;
    private static volatile float aheadProgress;

    /// <summary>
    /// Starts making the content (the cars, the suits, every picture painted) on another thread (a window does, before
    /// it opens, so the work runs beside the window's own start); the next <see cref="Prepare"/>
    /// waits for it, and for <paramref name="painted"/> on each picture (the window readies them for uploading). Sounds are
    /// left to that <see cref="Prepare"/>, which knows whether they can be heard.
    /// </summary>
    public static Task? PrepareAhead(string? coursesFolder, Action<Sprite>? painted = null)
    {
        lock (gate)
        {
            if (aheadTask != null || Known(coursesFolder) != null) return null;
            aheadTask = Task.Factory.StartNew(() =>
            {
                // the cars and the suits' parts (which the game state holds from its first scene) on a core of their own
                var models = Task.Run(() =>
                {
                    _ = Finish.Cars.Templates;
                    foreach (var suit in State.SuitCatalogue.Names) Hero.SuitModels.Holder(suit);
                });
                // the emblem too, which the window takes as its icon
                _ = Emblem.Sprite.Version;
                foreach (var p in Make(coursesFolder, makeSounds: false)) aheadProgress = p;
                models.GetAwaiter().GetResult();
                // and every picture painted (which a window would otherwise paint as it uploads it), a few
                // at a time: one after another this took the thread longer than the window's whole start
                var sprites = Sprite.Alive();
                var cores = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 2, 1, 4) };
                Parallel.ForEach(sprites, cores, sprite =>
                {
                    _ = sprite.Version;
                    painted?.Invoke(sprite);
                });
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            return aheadTask;
        }
    }

    /// <summary>Every clip the game plays: the effects, the music, the pieces' and the runners' own.</summary>
    private static List<AudioClip> SoundClips()
    {
        var clips = new List<AudioClip>();
        foreach (var name in Sounds.EffectNames.Concat(Sounds.MusicNames)) clips.Add(Sounds.Get(name));
        clips.AddRange(OwnSounds());
        return clips;
    }

    private static IEnumerable<AudioClip> OwnSounds() =>
        Course.Pieces.PieceKinds.Sounds().Concat(Hero.RunnerSounds.Jumps).Concat(Hero.RunnerSounds.Grounds).Concat(Hero.RunnerSounds.Hits);

    /// <summary>
    /// Makes the content one step per item, yielding the share done (0 to 1): pictures, sounds,
    /// then each course. Content already made for the same folder is not made again.
    /// </summary>
    public static IEnumerable<float> Prepare(string? coursesFolder = null, bool makeSounds = true)
    {
        Task? ahead;
        lock (gate) ahead = aheadTask;
        if (ahead != null)
        {
            while (!ahead.IsCompleted) yield return aheadProgress * 0.5f;
            lock (gate) aheadTask = null;
            ahead.GetAwaiter().GetResult();
            // the thread made no sound: it could not know whether they would be heard
            if (makeSounds)
            {
                var clips = SoundClips();
                for (int i = 0; i < clips.Count; i++)
                {
                    _ = clips[i].Frames;
                    yield return 0.5f + 0.5f * (i + 1) / clips.Count;
                }
            }
        }
        foreach (var p in Make(coursesFolder, makeSounds)) yield return p;
        // content made earlier for a load without a device made no sound: one that has a device
        // makes them now, not at their first play (a hazard's hit 280 KB into a run)
        if (makeSounds)
            foreach (var clip in SoundClips()) _ = clip.Frames;
    }

    private static IEnumerable<float> Make(string? coursesFolder, bool makeSounds)
    {
        lock (gate)
        {
            // a restart asks again for what it had: no need to look for the folder again
            if (Known(coursesFolder) != null) yield break;
        }
        var folder = CourseFolder.Find(coursesFolder);
        GameContent content;
        lock (gate)
        {
            if (made.ContainsKey(folder ?? ""))
            {
                found[coursesFolder ?? ""] = folder ?? "";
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
            foreach (var clip in OwnSounds()) _ = clip.Frames;
        }
        done++;
        yield return done / total;

        var courses = new Dictionary<string, CourseFile>(StringComparer.Ordinal);
        var errors = new List<string>();
        var numbered = new SortedDictionary<int, CourseFile>();
        CourseFile? test = null;
        foreach (var file in files)
        {
            try
            {
                // the same check as --check-courses: a course that fails it is refused with its message
                var course = CourseReader.ReadFile(file);
                Course.Pieces.CoursePieces.Check(course);
                courses[course.Name] = course;
                if (course.Name == "test") test = course;
                else if (int.TryParse(course.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) numbered[n] = course;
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
        // each course is built when a run first asks for it
        if (test != null) content.testLevel = new CourseTemplates([(test.Name, () => Build(test))]);
        else if (numbered.Count == 0) content.testLevel = CourseTemplates.Of(CourseBuilder.Build(BuiltInCourse()));

        content.Levels = new CourseTemplates([.. numbered.Values.Select(c => (c.Name, (Func<SceneObject?>)(() => Build(c))))]);
        content.Courses = courses;
        content.CourseErrors = errors;
        lock (gate)
        {
            // another engine may have made the same folder's meanwhile: the first made is kept
            made.TryAdd(folder ?? "", content);
            found[coursesFolder ?? ""] = folder ?? "";
        }
        yield return 1f;
    }

    /// <summary>A checked course's template; one that cannot be built is logged and left out (the fallback plays).</summary>
    private static SceneObject? Build(CourseFile course)
    {
        try
        {
            return CourseBuilder.Build(course);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error(new CourseFormatException(course.Source, null, null, $"cannot be built ({e.Message})").Message);
            return null;
        }
    }

    /// <summary>A plain straight, for a game that found no course files at all.</summary>
    private static CourseFile BuiltInCourse() => CourseReader.Read("built-in course", "test", """
        { "sky": { "top": [0.35, 0.6, 1, 1], "bottom": [1, 0.93, 0.82, 1] },
          "fog": [0.85, 0.88, 0.95, 1],
          "finish": [0, 0, 60],
          "pieces": [ { "type": "platform", "position": [0, -0.5, 27], "size": [7, 1, 68] } ] }
        """);
}
