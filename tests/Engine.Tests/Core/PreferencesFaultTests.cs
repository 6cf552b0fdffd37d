/*
 * Runs the static Preferences store against a disk whose steps can be made to throw, and checks
 * what survives. The constructor puts a FaultyFiles into Preferences.Files; a test then names one
 * step in Failing, saves, and looks at the stored file, the log counters and the recorded Steps.
 * FaultyFiles hands the real work to DiskPreferencesFiles, except for the write, which it does
 * itself. Because the store and its Files are static and outlive a test, Dispose puts the disk
 * implementation back and opens the store on null before it deletes the folder.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>The store on a failing disk: every failed step keeps the last saved file, is logged once and retried.</summary>
[Trait("Tier", "Unit")]
public sealed class PreferencesFaultTests : EngineTest
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-fault-" + Guid.NewGuid().ToString("N"));
    readonly FaultyFiles _files = new();

    /// <summary>The real disk, with one step made to fail on demand.</summary>
    sealed class FaultyFiles : IPreferencesFiles
    {
        readonly IPreferencesFiles _disk = DiskPreferencesFiles.Instance;
        public string? Failing;
        public readonly List<string> Steps = new();

        /// <summary>
        /// The name is recorded before the fault is thrown, so a failed step still shows in Steps,
        /// and a name missing from the list means that the step was never reached.
        /// </summary>
        void Step(string name)
        {
            Steps.Add(name);
            if (Failing == name) throw new IOException($"injected {name} fault");
        }

        public bool FileExists(string path) => _disk.FileExists(path);
        public bool DirectoryExists(string path) => _disk.DirectoryExists(path);
        public void CreateDirectory(string path) => _disk.CreateDirectory(path);
        public string ReadAllText(string path) => _disk.ReadAllText(path);
        public void MoveAside(string from, string to) => _disk.MoveAside(from, to);
        public void Delete(string path) => _disk.Delete(path);

        public void WriteDurably(string path, byte[] bytes)
        {
            Step("write");
            // a sync fault comes after the bytes went out, as on a real disk
            File.WriteAllBytes(path, bytes);
            Step("fsync");
        }

        public void Replace(string from, string to)
        {
            Step("rename");
            _disk.Replace(from, to);
        }

        public void SyncDirectory(string path)
        {
            Step("folder sync");
            _disk.SyncDirectory(path);
        }
    }

    public PreferencesFaultTests() => Preferences.Files = _files;

    public override void Dispose()
    {
        Preferences.Files = DiskPreferencesFiles.Instance;
        Preferences.Open(null);
        // A test may end before its folder exists; DirectoryNotFoundException is an IOException,
        // so that case is swallowed too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
        base.Dispose();
    }

    string Stored() => File.ReadAllText(Path.Combine(_dir, Preferences.FileName));

    [Theory]
    [InlineData("write")]
    [InlineData("fsync")]
    [InlineData("rename")]
    public void A_failed_step_keeps_the_old_file_is_logged_once_and_the_next_save_writes_the_changes(string step)
    {
        Preferences.Open(_dir);
        Preferences.SetString("level", "1");
        Assert.True(Preferences.Save());
        var old = Stored();

        _files.Failing = step;
        // The good save above has already recorded a rename and a folder sync, which would make
        // the DoesNotContain checks below fail.
        _files.Steps.Clear();
        Preferences.SetString("level", "2");
        // Three tries against the same fault: each returns false and the value stays dirty, which
        // gives 3 failed saves but only 1 logged error.
        for (int i = 0; i < 3; i++) Assert.False(Preferences.Save());
        Assert.Equal(old, Stored());
        Assert.True(Preferences.IsDirty);
        Assert.Equal(1, Log.ErrorCount);
        Assert.Equal(3, Preferences.FailedSaves);
        // nothing is renamed after a failed write or sync
        if (step != "rename") Assert.DoesNotContain("rename", _files.Steps);
        // The folder sync comes after a finished rename, so it must be missing whichever of the
        // three steps fails.
        Assert.DoesNotContain("folder sync", _files.Steps);

        _files.Failing = null;
        Assert.True(Preferences.Save());
        Assert.Contains("\"2\"", Stored());
        Assert.False(Preferences.IsDirty);
        // Reopening shows that the retried value reached the disk and was not just held in memory.
        Preferences.Open(_dir);
        Assert.Equal("2", Preferences.GetString("level"));
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void The_folder_is_synced_after_the_rename()
    {
        Preferences.Open(_dir);
        Preferences.SetString("k", "v");
        Preferences.Save();
        Assert.Equal(new[] { "write", "fsync", "rename", "folder sync" }, _files.Steps);
    }

    [Fact]
    public void A_failed_folder_sync_keeps_the_new_record_and_is_logged_once()
    {
        Preferences.Open(_dir);
        _files.Failing = "folder sync";
        Preferences.SetString("k", "v");
        // The rename has already put the new file in place when this step throws, so Save still
        // reports success.
        Assert.True(Preferences.Save());
        Preferences.SetString("k", "w");
        Assert.True(Preferences.Save());
        Assert.Contains("\"w\"", Stored());
        Assert.Equal(1, Log.ErrorCount);
    }

    [Fact]
    public void Unreadable_stores_found_within_one_second_are_all_kept_aside()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, Preferences.FileName);
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "broken " + i);
            Preferences.Open(_dir);
        }
        // The three contents differ, so finding them all shows that no later copy replaced an
        // earlier one.
        var kept = Directory.GetFiles(_dir, "prefs.json.broken-*").Select(File.ReadAllText).OrderBy(t => t).ToArray();
        Assert.Equal(new[] { "broken 0", "broken 1", "broken 2" }, kept);
    }

    [Fact]
    public void A_store_whose_file_name_is_taken_by_a_folder_cannot_be_opened()
    {
        Directory.CreateDirectory(Path.Combine(_dir, Preferences.FileName));
        var e = Assert.Throws<IOException>(() => Preferences.Open(_dir));
        Assert.Contains("is a folder", e.Message);
        Assert.Null(Preferences.DataDirectory);
    }
}
