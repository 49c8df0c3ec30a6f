/*
 * Tells a failure callback whether the connection, the server's answer or the received data was
 * the problem.
 */
namespace Melodune.Game.Online;

/// <summary>How one transfer went.</summary>
public enum RequestResult
{
    InProgress = 0,
    Success = 1,
    ConnectionError = 2,
    ProtocolError = 3,
    DataProcessingError = 4,
}
