using System.Runtime.ExceptionServices;
using Ostravel.Engine;

namespace Ostravel.App.Tests;

/// <summary>
/// A first start on an empty data directory finds no save, no preferences, no granted permissions and no
/// scheduled notifications, and a save on a folder not made yet: the ordinary way in, which the game walks without
/// raising a single exception (each one costs a stack walk at start, and would bury a real fault in a trace).
/// </summary>
public class ExpectedPathsTests
{
    [Theory]
    [InlineData("a first start")]
    [InlineData("a second start")]
    public void A_start_on_a_fresh_or_used_data_directory_raises_no_exception(string story)
    {
        using var data = new TemporaryDirectory();
        if (story == "a second start")
            Assert.Equal(0, Program.Run(["--headless", "--frames", "120", "--data-dir", data.Path], new StringWriter(), new StringWriter()));
        var thrown = new List<string>();
        var thread = Environment.CurrentManagedThreadId;
        void Note(object? sender, FirstChanceExceptionEventArgs e)
        {
            if (Environment.CurrentManagedThreadId == thread)
                lock (thrown)
                    thrown.Add($"{e.Exception.GetType().Name}: {e.Exception.Message}");
        }
        AppDomain.CurrentDomain.FirstChanceException += Note;
        try
        {
            Assert.Equal(0, Program.Run(["--headless", "--frames", "120", "--data-dir", data.Path], new StringWriter(), new StringWriter()));
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= Note;
        }

        Assert.True(thrown.Count == 0, $"{story}: " + string.Join("; ", thrown));
    }
}
