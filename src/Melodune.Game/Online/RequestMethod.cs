namespace Melodune.Game.Online;

/// <summary>The verb of a request; its name is the verb's text.</summary>
public enum RequestMethod
{
    GET = 0,
    POST = 1,
}
