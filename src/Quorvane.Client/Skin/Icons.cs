namespace Quorvane.Client.Skin;

/// <summary>
/// The game's icons: code points of its icon font (Material Design Icons 7.4), drawn with
/// <see cref="Quorvane.Ui.IconGlyph"/>.
/// </summary>
public static class Icons
{
    // Sports
    public const int Football = 0xF04B8;          // soccer ball
    public const int IceHockey = 0xF0879;         // hockey puck
    public const int HockeySticks = 0xF087A;
    public const int Basketball = 0xF0806;
    public const int Tennis = 0xF0DA0;
    public const int Volleyball = 0xF09B4;
    public const int AmericanFootball = 0xF025D;
    public const int Baseball = 0xF0852;
    public const int Boxing = 0xF0B65;
    public const int Golf = 0xF0823;
    public const int Handball = 0xF0F53;
    public const int SportGeneric = 0xF09B6;      // whistle
    public const int Stadium = 0xF0834;           // soccer field
    public const int TableTennis = 0xF0E68;
    public const int AustralianFootball = 0xF025E;
    public const int AllSports = 0xF0570;         // view grid

    // Logo stand-ins
    public const int Shield = 0xF0780;            // shield half full: a club crest
    public const int TShirt = 0xF0A7B;            // a team
    public const int Earth = 0xF01E7;             // a region
    public const int Clock = 0xF0150;
    public const int SwipeVertical = 0xF0AC0;

    // Currencies
    public const int Coin = 0xF0830;              // poker chip: the betting chips
    public const int Coins = 0xF0B38;
    public const int Gem = 0xF01C8;
    public const int VipCrown = 0xF01A5;

    // Bottom tabs
    public const int TabSportsbook = 0xF04B8;
    public const int TabStatistics = 0xF0128;
    public const int TabNews = 0xF0395;
    public const int TabTournaments = 0xF09AE;
    public const int TabProfile = 0xF0009;

    // Arrows and actions
    public const int ArrowUp = 0xF005D;
    public const int ArrowDown = 0xF0045;
    public const int ArrowLeft = 0xF004D;
    public const int ArrowRight = 0xF0054;
    public const int ChevronUp = 0xF0143;
    public const int ChevronDown = 0xF0140;
    public const int ChevronLeft = 0xF0141;
    public const int ChevronRight = 0xF0142;
    public const int OddsUp = 0xF0360;            // small filled triangle up
    public const int OddsDown = 0xF035D;          // small filled triangle down
    public const int Close = 0xF0156;
    public const int Check = 0xF012C;
    public const int Plus = 0xF0415;
    public const int Minus = 0xF0374;
    public const int Search = 0xF0349;
    public const int Settings = 0xF0493;
    public const int Eye = 0xF0208;
    public const int EyeOff = 0xF0209;

    // Rewards and social
    public const int Star = 0xF04CE;
    public const int Trophy = 0xF0538;
    public const int Medal = 0xF0987;
    public const int Gift = 0xF0E44;
    public const int Ticket = 0xF0516;
    public const int User = 0xF0004;
    public const int Users = 0xF0849;
    public const int Lock = 0xF033E;
    public const int Bell = 0xF009A;
    public const int Fire = 0xF0238;
    public const int Lightning = 0xF140B;
    public const int LiveDot = 0xF09DE;           // medium filled circle

    /// <summary>Every icon above, for renderers that load glyphs up front.</summary>
    public static readonly int[] All =
    [
        Football, IceHockey, HockeySticks, Basketball, Tennis, Volleyball, AmericanFootball, Baseball, Boxing,
        Golf, Handball, SportGeneric, Stadium, TableTennis, AustralianFootball, AllSports, Shield, TShirt, Earth,
        Clock, SwipeVertical, Coin, Coins, Gem, VipCrown, TabStatistics, TabNews,
        TabTournaments, TabProfile, ArrowUp, ArrowDown, ArrowLeft, ArrowRight, ChevronUp, ChevronDown,
        ChevronLeft, ChevronRight, OddsUp, OddsDown, Close, Check, Plus, Minus, Search, Settings, Eye, EyeOff,
        Star, Trophy, Medal, Gift, Ticket, User, Users, Lock, Bell, Fire, Lightning, LiveDot,
    ];
}
