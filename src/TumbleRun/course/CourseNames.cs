using System.Globalization;
using TumbleRun.State;

namespace TumbleRun.Course;

/// <summary>How a course template is named on the command line, and where it is played in the levels order.</summary>
public static class CourseNames
{
    public const string TestCourse = "test";

    /// <summary>
    /// The level position that plays course template <paramref name="course"/>: the test level for
    /// the test course, else the first position of the levels order that names it; a course the
    /// order never names is put into the order at its own number, so it can be played (and its hit
    /// power is that position's).
    /// </summary>
    public static int PlaceInOrder(PublicParam PublicParam, string course)
    {
        if (course == TestCourse) return PublicParam.TestLevel;
        int n = int.Parse(course, NumberStyles.None, CultureInfo.InvariantCulture);
        var order = PublicParam.new_levels_order;
        int at = order.IndexOf(n);
        if (at >= 0) return at;
        if (order.Count == 0) order.Add(n);
        at = Math.Min(n, order.Count - 1);
        order[at] = n;
        return at;
    }

    /// <summary>Whether <paramref name="name"/> can name a course template (a number, or "test").</summary>
    public static bool IsCourseName(string name) =>
        name == TestCourse || (name.Length is > 0 and < 6 && name.All(char.IsAsciiDigit));
}
