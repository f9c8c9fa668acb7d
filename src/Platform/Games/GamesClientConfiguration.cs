namespace Platform.Games;

/// <summary>How the games service client is set up; the desktop knows only the default set-up.</summary>
public sealed class GamesClientConfiguration
{
    GamesClientConfiguration() { }

    public static GamesClientConfiguration Default { get; } = new();
}
