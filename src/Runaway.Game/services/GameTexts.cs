namespace Runaway.Game;

/// <summary>Texts shown before the string table exists. The string table replaces this.</summary>
public static class GameTexts
{
    public static string Get(string key) => key switch
    {
        "FreeBtnLabel" => "FREE",
        _ => "Error : NULL String - " + key,
    };
}
