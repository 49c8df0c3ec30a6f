namespace Melodune.Game.Online;

/// <summary>How a POST carries its data object.</summary>
public enum EncodeMethod
{
    /// <summary>The object as compact JSON, UTF-8, "application/json".</summary>
    JSON = 0,
    /// <summary>A multipart form of the object's property values, each a <see cref="MultipartSection"/>.</summary>
    FORM = 1,
    /// <summary>A plain form: one text field per property.</summary>
    DATAFORM = 2,
}
