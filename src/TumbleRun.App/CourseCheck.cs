/*
 * Finds the course folder, reads its files, then puts each course through a piece check and a
 * trial build. A missing folder, an empty one or a CourseFormatException ends in one line on the
 * error writer and 1; a full pass gives 0.
 */
using TumbleRun.Course.Pieces;
using TumbleRun.Course;

namespace TumbleRun.App;

/// <summary>--check-courses: reads and builds every course file of the folder; the first bad one stops it with its message.</summary>
public static class CourseCheck
{
    public static int Run(string? chosenFolder, TextWriter output, TextWriter error)
    {
        var folder = CourseFolder.Find(chosenFolder);
        if (folder == null)
        {
            error.WriteLine(chosenFolder != null
                ? $"tumble-run: --courses: no folder '{chosenFolder}'"
                : $"tumble-run: no course files found (looked for {CourseFolder.RelativePath} beside the program and in the folders above it)");
            return 1;
        }
        List<CourseFile> courses;
        try
        {
            courses = CourseReader.ReadFolder(folder);
            // Without this test the loop would run zero times and "all 0 course files" would be
            // reported as good.
            if (courses.Count == 0)
            {
                error.WriteLine($"tumble-run: no course files (*.json) in {folder}");
                return 1;
            }
            foreach (var course in courses)
            {
                CoursePieces.Check(course);
                // Only whether Build throws matters; its result is dropped. Other exception types
                // are wrapped to carry the course's source into the outer catch, which a
                // CourseFormatException reaches unchanged.
                try { CourseBuilder.Build(course); }
                catch (Exception e) when (e is not CourseFormatException)
                {
                    throw new CourseFormatException(course.Source, null, null, $"cannot be built ({e.Message})");
                }
            }
        }
        catch (CourseFormatException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        output.WriteLine(courses.Count == 1 ? $"the course file in {folder} is good" : $"all {courses.Count} course files in {folder} are good");
        return 0;
    }
}
