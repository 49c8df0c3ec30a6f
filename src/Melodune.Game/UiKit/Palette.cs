namespace Melodune.Game.UiKit;

/// <summary>Colours and type sizes of the game's look: a dark violet night with neon accents.</summary>
internal static class Palette
{
    public static readonly Color SkyTop = Color.FromHex("#2B1352");
    public static readonly Color SkyBottom = Color.FromHex("#07060F");
    /// <summary>Where the play field fades out on the horizon.</summary>
    public static readonly Color Haze = Color.FromHex("#2C1656");
    public static readonly Color Card = Color.FromHex("#1C1633");
    public static readonly Color CardRaised = Color.FromHex("#2A2148");
    public static readonly Color Row = Color.FromHex("#221B3DE6");
    public static readonly Color Dim = Color.FromHex("#05040ACC");
    public static readonly Color Pink = Color.FromHex("#E870FA");
    public static readonly Color Gold = Color.FromHex("#FFBD00");
    public static readonly Color Cyan = Color.FromHex("#00B0FF");
    public static readonly Color Red = Color.FromHex("#FF4D6A");
    public static readonly Color Green = Color.FromHex("#4BE3A0");
    public static readonly Color TextMain = Color.FromHex("#FFFFFF");
    public static readonly Color TextSoft = Color.FromHex("#B9B0D6");
    public static readonly Color TextFaint = Color.FromHex("#7D7499");
    public static readonly Color Track = Color.FromHex("#FFFFFF26");

    /// <summary>The rating bands Easy, Normal, Hard and Expert.</summary>
    public static readonly Color[] Bands = [Color.FromHex("#2FA874"), Color.FromHex("#1E7FD0"), Color.FromHex("#D98A00"), Color.FromHex("#D23A6E")];

    public const int Title = 84;
    public const int Heading = 60;
    public const int Body = 42;
    public const int Small = 32;
}
