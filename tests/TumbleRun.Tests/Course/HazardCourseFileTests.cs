/*
 * Places piece snippets in an otherwise valid course and passes the text to CourseReader. A broken
 * snippet must end there, in a CourseFormatException whose message names file, piece and field.
 * The good snippet goes on to CoursePieces.Build, and the test then finds the built objects by id
 * under the root to see how they were linked. No game is run, so the class needs no shared
 * collection.
 */
using TumbleRun.Course.Pieces;
using TumbleRun.Course;

namespace TumbleRun.Tests.Course;

/// <summary>The hazard pieces in course files: what the reader refuses, and what a good file builds.</summary>
public sealed class HazardCourseFileTests
{
    /// <summary>
    /// The platform is always piece 0, so the first piece passed in is piece 1 in the messages. The
    /// snippet follows a comma and must hold at least one piece, without a trailing comma. The
    /// doubled braces mark the insertion, which lets the single braces of the JSON stand as they
    /// are.
    /// </summary>
    private static string Course(string pieces) => $$"""
        { "sky": { "top": [0.3, 0.5, 0.9, 1], "bottom": [1, 0.9, 0.8, 1] },
          "fog": [0.8, 0.8, 0.9, 1],
          "finish": [0, 0, 60],
          "pieces": [
            { "type": "platform", "position": [0, -0.5, 30], "size": [7, 1, 70] },
            {{pieces}} ] }
        """;

    /// <summary>
    /// Several rows show rules that span fields or pieces. A hammer's style decides which fields it
    /// may have, so "swing" is refused on a smash hammer, and with length 3 its height must be at
    /// least 3.5. Links are followed through the whole file: tube a to b and back to a is a loop,
    /// as is a pair of portals leading to each other, and the message blames the piece where the
    /// chain began.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "sawblade", "position": [0, 0, 10] }""", "piece 1: field 'type': unknown piece type \"sawblade\"")]
    [InlineData("""{ "type": "saw", "position": [0, 0, 10], "radius": 9 }""", "piece 1 (saw): field 'radius': 9 is out of range 0.3 to 2.5")]
    [InlineData("""{ "type": "saw", "position": [0, 0, 10], "spin": 2 }""", "piece 1 (saw): field 'spin': is not a field of this piece")]
    [InlineData("""{ "type": "laser" }""", "piece 1 (laser): field 'position': is missing")]
    [InlineData("""{ "type": "hammer", "position": [0, 4, 10], "style": "chop" }""", "piece 1 (hammer): field 'style': expected \"swing\" or \"smash\", got \"chop\"")]
    [InlineData("""{ "type": "hammer", "position": [-3, 0.4, 10], "style": "smash", "swing": 40 }""", "piece 1 (hammer): field 'swing': is not a field of this piece")]
    [InlineData("""{ "type": "hammer", "position": [0, 3, 10], "length": 3, "height": 3 }""", "piece 1 (hammer): field 'height': 3 is out of range 3.5 to 14")]
    [InlineData("""{ "type": "gun", "position": [3, 0, 30], "fireSpeed": "fast" }""", "piece 1 (gun): field 'fireSpeed': expected a number, got \"fast\"")]
    [InlineData("""{ "type": "sweeper", "position": [0, 0, 10], "axis": [0, 0, 0] }""", "piece 1 (sweeper): field 'axis': must not be [0, 0, 0]")]
    [InlineData("""{ "type": "glass", "position": [0, 0, 10], "size": [6, -1, 0.1] }""", "piece 1 (glass): field 'size': every extent must be above 0")]
    [InlineData("""{ "type": "tube", "position": [0, 1, 10] }""", "piece 1 (tube): field 'id': is missing (tube sections are chained by id)")]
    [InlineData("""{ "type": "tube", "id": "a", "position": [0, 1, 10], "next": "b" }""", "piece 1 (tube 'a'): field 'next': \"b\" is the id of no piece")]
    [InlineData("""{ "type": "tube", "id": "a", "position": [0, 1, 10], "next": "s" }, { "type": "saw", "id": "s", "position": [0, 0, 20] }""", "piece 1 (tube 'a'): field 'next': \"s\" is piece 2 (saw 's'), not a tube")]
    [InlineData("""{ "type": "tube", "id": "a", "position": [0, 1, 10], "next": "b" }, { "type": "tube", "id": "b", "position": [0, 3, 14], "next": "a" }""", "piece 1 (tube 'a'): field 'next': the chain from \"a\" comes back to it")]
    [InlineData("""{ "type": "portal", "id": "in", "position": [0, 0, 10], "exit": "out" }""", "piece 1 (portal 'in'): field 'exit': \"out\" is the id of no piece")]
    [InlineData("""{ "type": "portal", "id": "in", "position": [0, 0, 10], "exit": "in" }""", "piece 1 (portal 'in'): field 'exit': a portal cannot lead to itself")]
    [InlineData("""{ "type": "portal", "id": "a", "position": [0, 0, 10], "exit": "b" }, { "type": "portal", "id": "b", "position": [0, 0, 30], "exit": "a" }""", "piece 1 (portal 'a'): field 'exit': the portals from \"a\" lead back to it")]
    [InlineData("""{ "type": "bonus_lines", "position": [0, 0, 70], "count": 0 }""", "piece 1 (bonus_lines): field 'count': 0 is out of range 1 to 30")]
    public void A_broken_piece_is_refused_naming_the_file_the_piece_and_the_field(string pieces, string message)
    {
        // The file name and the course name are separate arguments; messages must open with the
        // first, "7.json".
        var e = Assert.Throws<CourseFormatException>(() => CourseReader.Read("7.json", "7", Course(pieces)));
        Assert.StartsWith("7.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Tubes_and_portals_are_wired_by_their_ids()
    {
        // t1 names t2 before t2 appears in the list, so links can be checked only once all the
        // pieces are known. The portal "dead" has no exit and must still be accepted, as must t3,
        // which ends the chain.
        var course = CourseReader.Read("t.json", "t", Course("""
            { "type": "tube", "id": "t1", "position": [0, 1.2, 10], "next": "t2" },
            { "type": "tube", "id": "t2", "position": [0, 4, 16], "next": "t3" },
            { "type": "tube", "id": "t3", "position": [0, 4, 24], "rotation": [60, 0, 0] },
            { "type": "portal", "id": "in", "position": [0, 0, 30], "exit": "out" },
            { "type": "portal", "id": "out", "position": [0, 3, 45] },
            { "type": "portal", "id": "dead", "position": [0, 0, 50] }
            """));
        var root = new SceneObject("t");
        CoursePieces.Build(course, root.Transform);
        // Built objects bear the id of their piece as their name, which is what makes Find work
        // here. TubeMove sits on that object itself, while the Portal is looked for among its
        // children as well.
        TubeMove Tube(string n) => root.Transform.Find(n)!.SceneObject.GetComponent<TubeMove>()!;
        Portal Gate(string n) => root.Transform.Find(n)!.SceneObject.GetComponentInChildren<Portal>(true)!;
        // Same asks for the very object that was built for t2, so a link to a copy or to another
        // object with equal values would fail.
        Assert.Same(Tube("t2").SceneObject, Tube("t1").nextTube);
        Assert.Same(Tube("t3").SceneObject, Tube("t2").nextTube);
        // The end of a chain stays null; it neither loops back to t1 nor runs on to whichever
        // piece comes next in the file.
        Assert.Null(Tube("t3").nextTube);
        Assert.Same(Gate("out").SceneObject, Gate("in").exitPoint);
        // A link runs one way: "in" leads to "out", but "out" gets no exit back.
        Assert.Null(Gate("out").exitPoint);
        Assert.Null(Gate("dead").exitPoint);
    }
}
