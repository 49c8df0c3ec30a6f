/*
 * Builds the two commands that manage the player's imported songs, one to import and one to list
 * or remove. Their handlers only compute a JsonObject from an ImportLibrary; the shared Run finds
 * the data folder, opens the library, prints the object and turns expected failures into an exit
 * status. Settings are passed through unread until a command runs, so building the commands
 * touches no folder.
 */
using System.CommandLine;
using System.Text.Json.Nodes;
using Melodune.Game.Catalogue.Imports;
using Melodune.Game.Models;

namespace Melodune.Commands;

/// <summary>import AUDIO [LRC] and imports: the player's own songs, made, listed and removed from the command line.</summary>
public static class ImportCommand
{
    public static Command[] Create(IEnumerable<string> settings)
    {
        var audio = new Argument<string>("AUDIO") { Description = "Audio file: WAV, OGG Vorbis, MP3 or FLAC" };
        var lrc = new Argument<string?>("LRC") { Description = "Timed lyrics (default: the .lrc of the same name beside the audio, else the audio's lyrics tag)", Arity = ArgumentArity.ZeroOrOne };
        var title = new Option<string?>("--title") { Description = "Title (default: the LRC's [ti:], the audio's tag, the file name)", HelpName = "T" };
        var artist = new Option<string?>("--artist") { Description = "Artist (default: the LRC's [ar:], the audio's tag)", HelpName = "A" };
        var dataDir = DataDirOption();
        var json = new Option<bool>("--json") { Description = "Print the result as one JSON object" };
        var command = new Command("import", "Import an audio file and its LRC lyrics as a song of the game") { audio, lrc, title, artist, dataDir, json };
        command.SetAction(r => Run(r.GetValue(dataDir), settings, library =>
        {
            var importer = new SongImporter(new Melodune.Platform.Raylib.MediaDecoder(quiet: true));
            var (song, prepared) = importer.Import(new ImportSource(r.GetValue(audio)!, r.GetValue(lrc), r.GetValue(title), r.GetValue(artist)), library);
            var o = Describe(song);
            // A song whose record cannot be read back is still reported, only without the
            // "difficulty" key.
            if (library.ReadRecord(song.id) is { } record)
            {
                // as the rows show it: Rockstar plays the first part, Legend the whole song
                var typed = Melodune.Game.Play.ReadData.Typed(0, record);
                /// <summary>
                /// Rockstar is rated on its own layout whatever the record holds, while the legend
                /// rating switches to the Merged layout when the typed record has combine set.
                /// </summary>
                o["difficulty"] = new JsonObject
                {
                    ["rockstar"] = Rating(typed, FieldLayout.Rockstar),
                    ["legend"] = Rating(typed, typed.combine ? FieldLayout.Merged : FieldLayout.Legend),
                };
            }
            // These four describe this import's preparation, not the stored song, so the rows of
            // the list, built by Describe alone, lack them.
            o["alreadyImported"] = prepared.alreadyImported;
            o["droppedPastEnd"] = prepared.droppedPastEnd;
            o["cutLines"] = prepared.cutLines;
            o["breaks"] = prepared.breaks;
            return o;
        }));

        var list = new Command("imports", "List the imported songs, or remove one with its files and scores");
        var listDir = DataDirOption();
        var listJson = new Option<bool>("--json") { Description = "Print the list as one JSON object" };
        var remove = new Option<string?>("--remove") { Description = "Remove the song with this id", HelpName = "ID" };
        list.Options.Add(listDir);
        list.Options.Add(listJson);
        list.Options.Add(remove);
        list.SetAction(r => Run(r.GetValue(listDir), settings, library =>
        {
            // With an id the command only removes and prints that id; the list is left out.
            if (r.GetValue(remove) is { } id)
            {
                // Thrown inside the action, so Run reports an unknown id with status 1 and prints
                // no JSON.
                if (!library.Remove(id)) throw new ImportRefused($"no imported song {id}");
                return new JsonObject { ["removed"] = id };
            }
            // An empty library still prints an object, with an empty array under "songs".
            return new JsonObject { ["songs"] = new JsonArray(library.List().Select(s => (JsonNode)Describe(s)).ToArray()) };
        }));
        return [command, list];
    }

    /// <summary>
    /// Called once for each command, because a handler reads its value through the very option
    /// instance that was added to its command.
    /// </summary>
    private static Option<string?> DataDirOption()
    {
        var o = new Option<string?>("--data-dir") { Description = "Data folder the songs are kept in (default: the game's)", HelpName = "D" };
        GameOptions.RefuseNoFolder(o);
        return o;
    }

    /// <summary>
    /// Rounds to one decimal with halves going up in size: 2.25 gives 2.3, where the default
    /// rounding to even would give 2.2.
    /// </summary>
    private static double Rating(ChartRecord record, FieldLayout layout) =>
        Math.Round(Difficulty.Of(record, layout).value, 1, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Shared by both commands, so a key added here appears in the import result and in each listed
    /// row.
    /// </summary>
    private static JsonObject Describe(ImportedSong s) => new()
    {
        ["id"] = s.id,
        ["title"] = s.title,
        ["artist"] = s.artist,
        ["length"] = s.length,
        ["lengthMs"] = s.lengthMs,
        ["lines"] = s.lines,
    };

    // One JSON object on success; one line on standard error and status 1 when refused.
    private static int Run(string? dataDir, IEnumerable<string> settings, Func<ImportLibrary, JsonObject> action)
    {
        // Resolving the folder is inside the try as well: a data folder that names a file ends as
        // a message and status 1. Exceptions of other types pass through to the caller.
        try
        {
            var folder = DataFolder.Resolve(dataDir, GameSettings.Load(settings));
            var library = new ImportLibrary(folder.path);
            // Runs before the action, so the import, list or removal works on the library after
            // this step.
            library.RemoveLeftovers();
            // The action finishes before anything is written, so a refused command leaves standard
            // output empty.
            Console.Out.WriteLine(action(library).ToJsonString());
            return 0;
        }
        catch (Exception e) when (e is ImportRefused or FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
