/*
 * Checks the table of piece kinds against two independent sources: the piece classes found by
 * reflection, and the sound clips found in the fields of a fully built test course. A class or
 * clip missing from the table fails with its name in the message.
 */
using TumbleRun.Course;
using TumbleRun.Course.Pieces;
using TumbleRun.State;

namespace TumbleRun.Tests.Course.Pieces;

/// <summary>The table of piece kinds: every piece class in it once, and every sound a built piece plays made ahead from it.</summary>
public sealed class PieceKindsTests
{
    [Fact]
    public void Every_piece_class_has_one_row_in_the_kinds_table_under_a_name_of_its_own()
    {
        // Reflection finds new piece classes by itself, so adding one without a row fails here.
        var classes = typeof(CoursePiece).Assembly.GetTypes().Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(CoursePiece))).ToHashSet();
        var rows = PieceKinds.All.Select(k => k.New().GetType()).ToList();
        Assert.Empty(classes.Except(rows).Select(t => $"{t.Name} has no row in PieceKinds.All"));
        // Two rows that create the same class would pass the check above but make the counts
        // differ here.
        Assert.Equal(rows.Count, rows.Distinct().Count());
        Assert.Equal(PieceKinds.All.Count, PieceKinds.All.Select(k => k.Type).Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(PieceKinds.All.Select(k => k.Type).Order(StringComparer.Ordinal), CourseReader.PieceTypes.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_sound_a_built_piece_plays_is_among_the_sounds_made_while_loading()
    {
        var course = CourseReader.ReadFile(Path.Combine(CourseFolder.Find(null)!, "test.json"));
        var root = new SceneObject("test");
        CoursePieces.Build(course, root.Transform);
        var made = PieceKinds.Sounds().ToHashSet();
        var played = new HashSet<AudioClip>();
        // Inactive objects are searched too, since a piece may hold a clip on a part that is
        // switched off when built.
        foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
            foreach (var f in Cloner.FieldsOf(c.GetType()))
                switch (f.GetValue(c))
                {
                    case AudioClip clip: played.Add(clip); break;
                    // Catches arrays and lists of clips; a null field matches neither case and is
                    // skipped.
                    case IEnumerable<AudioClip> clips: played.UnionWith(clips); break;
                }
        // Guards against a field search that finds nothing, which would make the next check pass
        // emptily.
        Assert.NotEmpty(played);
        Assert.Empty(played.Except(made).Select(c => $"'{c.Name}' is played by a piece but no kind lists it in its Sounds"));
    }
}
