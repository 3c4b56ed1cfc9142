/*
 * Starts a headless host on data folders spoiled in different ways and checks the refusal. Each
 * case prepares one obstacle, sets the path the message must name, and expects the constructor to
 * throw. Afterwards the test looks for side effects: files behind links untouched, no log left
 * open, and a second start on a good folder succeeding.
 */
using tovask.Engine;
using tovask.Engine.Hosting;

namespace tovask.Tests.Engine;

/// <summary>A data folder the game cannot use is refused with a message that names the file and the cause.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : EngineTest
{
    /// <summary>
    /// The test framework makes a new instance for each case, so each one gets a folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovask-data-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The engine is reset before the folder goes away. Removing an empty read-only subfolder needs
    /// write permission on its parent, not on itself, so only the mode of the top folder is set.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(_dir))
        {
            File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(_dir, true);
        }
    }

    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("read-only", "cannot be written")]
    [InlineData("unmakeable", "cannot be made")]
    [InlineData("lock-link", "is a symbolic link")]
    [InlineData("lock-dangling-link", "is a symbolic link")]
    [InlineData("lock-folder", "is a folder")]
    [InlineData("full-disk", "the disk is full")]
    public void A_data_folder_that_cannot_be_used_is_refused_with_its_file_and_cause(string setup, string cause)
    {
        Directory.CreateDirectory(_dir);
        var data = Path.Combine(_dir, "data");
        var target = Path.Combine(_dir, "precious.txt");
        File.WriteAllText(target, "precious");
        // Most obstacles concern the lock file, so that is the default; the other cases replace
        // it.
        var named = Path.Combine(data, EngineRuntime.LockFileName);
        switch (setup)
        {
            case "file":
                File.WriteAllText(data, "a file");
                named = data;
                break;
            case "read-only":
                // The helper may return a system folder instead of the one passed in, so both the
                // data path and the expected name must come from its result.
                data = TestFolders.ReadOnlyFolder(data);
                named = data;
                break;
            case "unmakeable":
                // The parent refuses new entries, so the data folder below it cannot be created.
                data = Path.Combine(TestFolders.ReadOnlyFolder(Path.Combine(_dir, "parent")), "data");
                named = data;
                break;
            case "lock-link":
                Directory.CreateDirectory(data);
                // The link leads to a file with content, and opening the lock through it for
                // writing could destroy that content; the check on "precious" below guards this.
                File.CreateSymbolicLink(named, target);
                break;
            case "lock-dangling-link":
                Directory.CreateDirectory(data);
                // Nothing exists at the link's end, so a create that followed the link would make
                // a file there, which is checked below.
                File.CreateSymbolicLink(named, Path.Combine(_dir, "made-through-the-link"));
                break;
            case "lock-folder":
                // Also creates the data folder on the way, as the lock path lies inside it.
                Directory.CreateDirectory(named);
                break;
            case "full-disk":
                // The saves file on a device that always answers "no space left".
                Directory.CreateDirectory(data);
                named = Path.Combine(data, HostOptions.StoreFileName);
                File.CreateSymbolicLink(named, "/dev/full");
                break;
        }

        var error = Assert.Throws<DataFolderUnusableException>(() => new HeadlessHost(new HostOptions { DataPath = data }));

        Assert.Contains(named, error.Message, StringComparison.Ordinal);
        Assert.Contains(cause, error.Message, StringComparison.Ordinal);
        Assert.Equal("precious", File.ReadAllText(target));
        Assert.False(File.Exists(Path.Combine(_dir, "made-through-the-link")));
        // A refused start must not leave a log file open.
        Assert.Null(tovask.Engine.Log.FilePath);

        // Nothing stays held: the next start on a usable folder goes ahead.
        using var next = new HeadlessHost(new HostOptions { DataPath = Path.Combine(_dir, "usable") });
    }
}
