using System.Text.Json.Nodes;

namespace Melodune.Platform;

public enum DocumentReadStatus { Found, Missing, Failed }

/// <summary>A read: the document's fields when found; <see cref="fromCache"/> when the server could not be asked.</summary>
public sealed record DocumentRead(DocumentReadStatus status, JsonObject? fields, bool fromCache, string error);

public enum DocumentResultStatus { Succeeded, Failed, Canceled }

public sealed record DocumentResult(DocumentResultStatus status, string error);

/// <summary>
/// The cloud document database: read one document, merge-write fields into one, delete one. Writes to one
/// document apply in the order they were made; completions arrive on the main thread.
/// </summary>
public interface ICloudDocuments
{
    /// <summary>Reads from the server, or from the last copy kept on the device when the server cannot be reached.</summary>
    void Read(string collection, string id, Action<DocumentRead> done);

    /// <summary>
    /// Given fields overwrite, inside a map only the given keys; arrays are replaced whole. A write that cannot be
    /// sent now is kept and sent, in order, once the server is back.
    /// </summary>
    void MergeWrite(string collection, string id, JsonObject fields, Action<DocumentResult>? done = null);

    void Delete(string collection, string id, Action<DocumentResult> done);

    /// <summary>
    /// On the main thread, when a write could not be kept on this device (its queue entry or its copy of the
    /// document): the write is sent all the same. Raised once, until a write is kept again.
    /// </summary>
    event Action<string>? deviceCopyFailed;

    /// <summary>Writes made and not yet acknowledged by the server.</summary>
    int pendingWrites { get; }
}
