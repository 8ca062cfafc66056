/*
 * Runs the build command in-process on a temporary copy of the content sources in which one sheet
 * has been spoiled, then checks the exit code and the message on the error stream.
 */
namespace Kelva.ContentKit.Tests;

/// <summary>The kit's command over sources that do not read: a plain message and a failing exit, no stack.</summary>
public class ProgramTests
{
    [Theory]
    [InlineData("ChampionDB-Parts.csv", "2,2,0,1.09,abc,349,513,636,0,0", "ChampionDB-Parts.csv: column head_x: \"abc\" is not a whole number")]
    [InlineData("ChampionDB-Champion.csv", "", "ChampionDB-Champion.csv is empty")]
    public void A_source_sheet_that_does_not_read_fails_the_build_with_its_name(string sheet, string text, string said)
    {
        var root = Path.Combine(Path.GetTempPath(), "kelva-kit-" + Guid.NewGuid().ToString("N"));
        try
        {
            var sources = Path.Combine(root, "content");
            foreach (var file in Directory.GetFiles(ContentBuilder.FindSources()!, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(sources, Path.GetRelativePath(ContentBuilder.FindSources()!, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            var path = Path.Combine(sources, "masterdata", sheet);
            var lines = File.ReadAllLines(path);
            // Replaces the sheet's third line with the given text and keeps the rest, so the bad
            // value stands among readable rows. An empty text writes a file of no bytes at all,
            // since the closing newline belongs only to the other branch.
            File.WriteAllText(path, text.Length == 0 ? "" : string.Join("\n", lines.Take(2).Append(text).Concat(lines.Skip(3))) + "\n");

            var error = new StringWriter();
            var before = Console.Error;
            // Console.Error is shared by the whole process, so the previous writer is put back
            // even if Main throws.
            Console.SetError(error);
            int code;
            try { code = Program.Main(["build", Path.Combine(root, "out"), "--sources", sources]); }
            finally { Console.SetError(before); }

            Assert.Equal(1, code);
            Assert.Contains("kelva-content: cannot build: " + said + Environment.NewLine, error.ToString());
        }
        finally { Directory.Delete(root, true); }
    }
}
