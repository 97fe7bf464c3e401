/*
 * Exercises the file of best runs and the rule that decides which run is better. Each test works
 * in a temporary folder of its own, deleted on Dispose, and goes through LevelRecordsFile: either
 * it writes records and inspects the result, or it plants damaged text and reads it. Damage to the
 * whole file and damage to one entry have different outcomes, and both are checked through the
 * captured log as well as the returned records.
 */
using Gravemarch.Engine;
using Gravemarch.Front;
using Gravemarch.Level;

namespace Gravemarch.Game.Tests.Front;

public sealed class LevelRecordsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gravemarch-records-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string PathOf => Path.Combine(folder, LevelRecordsFile.FILE_NAME);

    [Fact]
    public void Bests_are_written_and_read_back_whole()
    {
        var file = new LevelRecordsFile(PathOf);
        var records = new Dictionary<LevelId, LevelRecord>
        {
            [new LevelId(1, 2)] = new(2, 12.5, new LevelReplay([(0.5, 1.25), (2.0, 7.125)])),
            [new LevelId(2, 10)] = new(3, 40.0, new LevelReplay([])),
        };
        Assert.True(file.TryWrite(records, out _));
        var back = file.Read();
        Assert.Equal(2, back.Count);
        Assert.Equal((2, 12.5), (back[new LevelId(1, 2)].Stars, back[new LevelId(1, 2)].Seconds));
        Assert.Equal([(0.5, 1.25), (2.0, 7.125)], back[new LevelId(1, 2)].Input.Holds);
        // A successful write must leave no temporary file beside the records.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void Bests_are_written_in_world_then_level_order_whatever_order_they_were_made_in()
    {
        var file = new LevelRecordsFile(PathOf);
        var records = new Dictionary<LevelId, LevelRecord>();
        // Sorting the keys as text would put 1-10 before 1-2 and 10-1 before 2-1, so the tens show
        // that the numbers themselves are compared.
        foreach (var id in new[] { new LevelId(2, 10), new LevelId(1, 10), new LevelId(2, 1), new LevelId(1, 2), new LevelId(10, 1) })
            records[id] = new(1, 5.0, new LevelReplay([]));
        Assert.True(file.TryWrite(records, out _));
        var text = File.ReadAllText(PathOf);
        // The quotes are part of the search because a bare 2-1 would also match inside 2-10. A key
        // that is missing gives -1, which could pass the order check in first place, so it is
        // ruled out separately.
        var at = new[] { "1-2", "1-10", "2-1", "2-10", "10-1" }.Select(k => text.IndexOf($"\"{k}\"", StringComparison.Ordinal)).ToArray();
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.Order(), at);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"other\": {} }")]
    public void A_damaged_file_is_moved_aside_logged_and_the_game_goes_on_without_bests(string text)
    {
        File.WriteAllText(PathOf, text);
        using var log = Log.Capture();
        // The clock is passed in so that the name of the moved file is known beforehand: year,
        // month and day, a dash, then hours, minutes and seconds.
        var file = new LevelRecordsFile(PathOf, () => new DateTime(2026, 12, 24, 20, 0, 0));
        Assert.Empty(file.Read());
        Assert.False(File.Exists(PathOf));
        Assert.Equal(text, File.ReadAllText(PathOf + ".damaged-20261224-200000"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("levelRecords.json.damaged-20261224-200000"));
    }

    [Fact]
    public void A_damaged_entry_is_skipped_with_a_log_line_and_the_others_load()
    {
        // Only 1-1 loads. The others have seven stars, a world that is not a number, a negative
        // time and a hold that ends before it begins, which gives the four log lines counted
        // below.
        File.WriteAllText(PathOf, """
            { "levels": {
                "1-1": { "stars": 3, "seconds": 8.5, "holds": [[1, 3]] },
                "1-2": { "stars": 7, "seconds": 8.5, "holds": [] },
                "x-2": { "stars": 1, "seconds": 1, "holds": [] },
                "1-3": { "stars": 1, "seconds": -4, "holds": [] },
                "1-4": { "stars": 1, "seconds": 4, "holds": [[3, 1]] } } }
            """);
        using var log = Log.Capture();
        var records = new LevelRecordsFile(PathOf).Read();
        Assert.Equal([new LevelId(1, 1)], records.Keys);
        Assert.Equal(4, log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("skipped")));
        // With the outer structure readable, the file stays where it is; only a file damaged as a
        // whole is moved aside.
        Assert.True(File.Exists(PathOf));
    }

    [Theory]
    [InlineData(3, 10.0, null, null, true)]
    [InlineData(3, 10.0, 2, 5.0, true)]
    [InlineData(2, 5.0, 3, 10.0, false)]
    [InlineData(3, 9.0, 3, 10.0, true)]
    [InlineData(3, 10.0, 3, 10.0, false)]
    [InlineData(3, 11.0, 3, 10.0, false)]
    public void A_run_beats_the_best_with_more_stars_or_as_many_in_less_time(int stars, double seconds, int? bestStars, double? bestSeconds, bool better)
    {
        // No stars means no earlier best, and the seconds are then not read. When stars are given
        // the seconds must be given too.
        var best = bestStars is null ? null : new LevelRecord(bestStars.Value, bestSeconds!.Value, new LevelReplay([]));
        Assert.Equal(better, new LevelRecord(stars, seconds, new LevelReplay([])).IsBetterThan(best));
    }
}
