/*
 * Checks that sharing waits until the screenshot exists on disk before handing it over. A backend
 * that delays each capture by a few renders stands between the engine and the ordinary headless
 * one, which makes the wait visible. The test builds its own engine with a temporary data folder
 * and a fixed clock, clicks the share button and ticks frame by frame until the file arrives.
 */
using Melodune.Game.Scenes;
using Melodune.Game.Session;
using Melodune.Platform;

namespace Melodune.Game.Tests.Session;

public class ShareTests
{
    /// <summary>A headless backend whose screen capture appears only a few frames after it was asked for.</summary>
    private sealed class SlowCaptureBackend : IBackend
    {
        private readonly HeadlessBackend _inner = new();
        private readonly List<(string path, int framesLeft)> _pending = new();
        public void Attach(Engine engine) => _inner.Attach(engine);
        public void Detach() => _inner.Detach();
        public InputFrame PollInput() => _inner.PollInput();
        public void PlayOneShot(AudioClip clip, float volume) { }
        public void OpenUrl(string url) { }
        public void SetClipboard(string text) => _inner.SetClipboard(text);
        public string GetClipboard() => _inner.GetClipboard();
        /// <summary>
        /// The count drops once per Render: 3, 2, 1, 0 over three calls, and the fourth writes the
        /// file through the inner backend.
        /// </summary>
        public void CaptureScreen(string path) => _pending.Add((path, 3));

        public void Render()
        {
            // Walks backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = _pending.Count - 1; i >= 0; i--)
            {
                var (path, left) = _pending[i];
                if (left > 0) { _pending[i] = (path, left - 1); continue; }
                _inner.CaptureScreen(path);
                _pending.RemoveAt(i);
            }
        }
    }

    [Fact]
    public void Share_waits_for_the_screenshot_file_then_hands_it_over_with_the_store_address()
    {
        var data = Directory.CreateTempSubdirectory("melodune-share-").FullName;
        var engine = new Engine(new EngineOptions
        {
            dataPath = data,
            contentRoot = Catalogue.ContentRoot.Path,
            randomSeed = 1,
            backend = new SlowCaptureBackend(),
            wallClock = new ManualWallClock(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Local)),
        });
        try
        {
            GameScenes.Register(engine);
            engine.Scenes.LoadNow(GameScenes.Gameplay);
            // Gives the loaded scene its first frame before the button is clicked.
            engine.Tick(1 / 60.0);
            var bm = ButtonManager.instance;

            bm.shareBtn.onClick.Invoke();
            // The name is built from the wall clock, down to the second, so the fixed clock makes
            // it predictable.
            string file = Path.Combine(data, "screenshot_2026-03-04-05-06-07.png");
            // The button stays disabled while the capture is pending, which keeps a second click
            // from starting another share, and is enabled again after the hand-over.
            Assert.False(bm.shareBtn.interactable);
            for (int i = 0; i < 3; i++)
            {
                engine.Tick(1 / 60.0);
                Assert.Empty(engine.App.sharedFiles);
            }
            // Three more ticks are the limit; a share that never comes ends the loop and fails at
            // Assert.Single instead of hanging.
            for (int i = 0; i < 3 && engine.App.sharedFiles.Count == 0; i++) engine.Tick(1 / 60.0);

            var shared = Assert.Single(engine.App.sharedFiles);
            Assert.Equal(file, shared.file);
            Assert.True(File.Exists(file));
            Assert.Equal("Melodune", shared.subject);
            Assert.Equal("Melodune", shared.title);
            Assert.Equal("Try and beat my high score on Melodune!\n" + SiteSettings.storePageUrl, shared.text);
            Assert.True(bm.shareBtn.interactable);
            Assert.True(bm.shareStatus!.gameObject.activeSelf);
            Assert.Contains("screenshot_2026-03-04-05-06-07.png", bm.shareStatus.text);
        }
        finally
        {
            // Runs even when an assertion fails, and stops the engine before its data folder is
            // deleted.
            engine.Shutdown();
            Directory.Delete(data, recursive: true);
        }
    }
}
