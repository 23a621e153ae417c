/*
 * Checks the pool that spreads file writes over frames. Add hands the first array of a file to its
 * callback at once, and later arrays wait in that file's queue and go out one per frame, oldest
 * first, through the callback given in the file's first Add. What is still queued when the pool is
 * destroyed or the application quits is handed over then. Writer makes callbacks that record
 * frame, file, text and writer name in _written, and nothing touches the disk.
 */
using System.Text;
using GamePlay.Tool;
using Lantern;
using Varnock.Tests.Core;

namespace Varnock.Tests.Gameplay;

public class RoutinePoolTests : CoreTest
{
    private readonly List<(int Frame, string File, string Text, string Writer)> _written = new();

    private RoutinePool Pool()
    {
        var pool = new SceneObject("RoutinePool").AddComponent<RoutinePool>();
        Assert.Same(pool, RoutinePool.Instance);
        return pool;
    }

    /// <summary>
    /// The name shows which of the callbacks passed to Add was really used.
    /// </summary>
    private Action<string, byte[]> Writer(string name) => (file, bytes) => _written.Add((Time.FrameCount, file, Encoding.UTF8.GetString(bytes), name));

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public void Three_adds_in_one_frame_reach_the_first_callback_in_three_consecutive_frames_oldest_first()
    {
        var pool = Pool();
        Host.Step();
        // The first array of a file is written inside Add, so its expected frame is this one.
        var start = Time.FrameCount;

        pool.Add("save.json", Bytes("one"), Writer("first"));
        pool.Add("save.json", Bytes("two"), Writer("second"));
        pool.Add("save.json", Bytes("three"), Writer("second"));
        pool.Add("bag.json", Bytes("bag"), Writer("bag"));
        Host.Step(4);

        // Files do not wait for each other: "bag" goes in the starting frame although two arrays
        // of save.json are still queued. "two" and "three" arrive through "first", not the
        // callback they were added with.
        Assert.Equal(
        [
            (start, "save.json", "one", "first"),
            (start, "bag.json", "bag", "bag"),
            (start + 1, "save.json", "two", "first"),
            (start + 2, "save.json", "three", "first"),
        ], _written);
        // A file's entry stays after its queue has run empty.
        Assert.Equal(["save.json", "bag.json"], pool.routines.Keys);
        Assert.Empty(pool.jsonWriteQueues["save.json"].writeList);
    }

    public static TheoryData<string> Endings => new() { "destroyed", "quit" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Arrays_still_queued_are_handed_over_when_the_pool_is_destroyed_or_the_application_quits(string ending)
    {
        var pool = Pool();
        pool.Add("save.json", Bytes("a"), Writer("w"));
        pool.Add("save.json", Bytes("b"), Writer("w"));
        pool.Add("bag.json", Bytes("c"), Writer("w"));
        pool.Add("save.json", Bytes("d"), Writer("w"));
        pool.Add("bag.json", Bytes("e"), Writer("w"));
        // The first array of each file went at once.
        Assert.Equal(["a", "c"], _written.Select(w => w.Text));
        _written.Clear();

        // The quit notification as the application delivers it to each component (a real quit cannot be undone in this process).
        if (ending == "quit")
            Assert.True(pool.Notify("OnApplicationQuit"));
        else
        {
            EngineObject.Destroy(pool.SceneObject);
            Host.Step();
        }

        // The files are compared separately, so order matters within a file but not between files.
        Assert.Equal(["save.json:b", "save.json:d"], _written.Where(w => w.File == "save.json").Select(w => w.File + ":" + w.Text));
        Assert.Equal(["bag.json:e"], _written.Where(w => w.File == "bag.json").Select(w => w.File + ":" + w.Text));
        // Quitting empties the queues but leaves the pool published; only destruction clears
        // Instance.
        Assert.Equal(ending == "destroyed" ? null : pool, RoutinePool.Instance);
        // Nothing is handed over twice when the quit is followed by the end of the pool.
        EngineObject.Destroy(pool.SceneObject);
        Host.Step();
        // The three are "b" and "d" of save.json and "e" of bag.json; the list was cleared after
        // the first two writes.
        Assert.Equal(3, _written.Count);
    }

    /// <summary>
    /// The exception from the first write must not escape Add or stop the file's queue: it is
    /// logged, and "good" still follows within a frame.
    /// </summary>
    [Fact]
    public void A_throwing_callback_loses_only_its_array_and_a_switched_off_pool_writes_on_when_back()
    {
        var pool = Pool();
        var calls = 0;
        pool.Add("save.json", Bytes("bad"), (_, _) =>
        {
            calls++;
            if (calls == 1)
                throw new IOException("disk full");
        });
        // A null callback is fine here because the file already has one from its first Add.
        pool.Add("save.json", Bytes("good"), null);
        Host.Step();
        Assert.Equal(2, calls);
        Assert.Contains(Lines, l => l.Text.Contains("Writing queued data of \"save.json\" failed: disk full"));

        pool.SceneObject.SetActive(false);
        // While the pool is inactive, Add only queues, and stepping frames writes nothing until it
        // is active again.
        pool.Add("save.json", Bytes("later"), null);
        Host.Step(2);
        Assert.Equal(2, calls);
        pool.SceneObject.SetActive(true);
        Host.Step();
        Assert.Equal(3, calls);
    }
}
