/*
 * Launches the game twice on one data folder to check what a returning player can do before the
 * profile has arrived. The first launch leaves an account behind; the second swaps the document
 * service for HeldReads before the scene is built, so the profile read stays pending until
 * Release. Taps made in that time must change nothing, while a tap after the release must pay and
 * reach the server.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Melodune.Game.Catalogue;
using Melodune.Game.Online;
using Melodune.Game.Progression;
using Melodune.Platform;

namespace Melodune.Game.Tests.Online;

/// <summary>The menus wait for the returning player's profile: nothing earned before it arrives is overwritten by it.</summary>
public class SignInWaitTests
{
    [Fact]
    public void A_calendar_tap_while_the_profile_loads_is_held_back_and_one_after_it_pays_into_the_loaded_profile()
    {
        using var data = new TempFolder();
        using (var first = new OnlineGame(data.path))
        {
            first.Settle(1);
            // The calendar is left for the next launch.
            DailyRewards.instance.dailyRewardPanel!.SetActive(false);
        }

        // Assigned inside the callback, which runs after the online services are attached and
        // before the scene exists, so the scene's first read already meets the wrapper.
        HeldReads? reads = null;
        using var next = new OnlineGame(data.path, beforeScene: () =>
        {
            var services = Engine.Current.State<OnlineServices>();
            services.documents = reads = new HeldReads(services.documents!);
        });
        var calendar = DailyRewards.instance;
        Assert.True(calendar.dailyRewardPanel!.activeInHierarchy);

        // The profile is on its way for a whole second: the overlay covers the menus and takes the taps.
        for (int frame = 0; frame < 60; frame++)
        {
            // Each tap steps one frame, so 60 rounds make up the second, and the overlay must
            // still be up after every one.
            TapClaim(next);
            Assert.True(database.instance!.Loading!.activeSelf);
            Assert.False(GoogleLogin.instance!.signIn);
        }
        // None of the 60 taps was kept for later: the first day is unclaimed and the home list is
        // still empty.
        Assert.Equal(0, PlayerPrefs.GetInt(DailyRewards.ClaimedKey(1)));
        Assert.Equal(0, next.db.homeContent!.childCount);

        reads!.Release();
        next.Settle();
        Assert.False(database.instance!.Loading!.activeSelf);
        Assert.NotEqual(0, next.db.homeContent!.childCount);
        TapClaim(next);
        next.Settle();
        Assert.Equal(1, PlayerPrefs.GetInt(DailyRewards.ClaimedKey(1)));
        Assert.Equal(45, next.profile.coins);
        // The coins are written and read back from the server, which shows that the payment went
        // into the loaded profile and not only into the local one.
        next.db.setData();
        next.Settle();
        Assert.Equal(45, (int)next.ServerDocument()!["coins"]!);
    }

    /// <summary>
    /// Taps the middle of the button through the host's input instead of invoking its handler, so
    /// that whatever covers the button can take the tap.
    /// </summary>
    private static void TapClaim(OnlineGame game)
    {
        var r = Scenes.GameplayFixture.OnScreen(DailyRewards.instance.claimButton!.gameObject);
        game.host.Tap(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        game.game.Step();
    }

    /// <summary>The document database with its reads held until <see cref="Release"/>: a slow network at start.</summary>
    private sealed class HeldReads(ICloudDocuments inner) : ICloudDocuments
    {
        private readonly List<(string collection, string id, Action<DocumentRead> done)> _held = [];
        private bool _released;

        public void Read(string collection, string id, Action<DocumentRead> done)
        {
            if (_released) inner.Read(collection, id, done);
            else _held.Add((collection, id, done));
        }

        public void Release()
        {
            // Set before the loop: a read started from one of the callbacks then goes straight
            // through instead of being added to the list while it is enumerated, which would
            // throw.
            _released = true;
            foreach (var (c, id, done) in _held) inner.Read(c, id, done);
            _held.Clear();
        }

        public void MergeWrite(string collection, string id, JsonObject fields, Action<DocumentResult>? done = null) => inner.MergeWrite(collection, id, fields, done);
        public void Delete(string collection, string id, Action<DocumentResult> done) => inner.Delete(collection, id, done);

        public event Action<string>? deviceCopyFailed
        {
            add => inner.deviceCopyFailed += value;
            remove => inner.deviceCopyFailed -= value;
        }

        public int pendingWrites => inner.pendingWrites;
    }
}
