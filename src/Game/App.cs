using Tavori.Engine;

namespace Tavori.Game;

/// <summary>The one host the game runs in; class-wide game state reaches the engine through it.</summary>
public static class App
{
    private static Host? _host;

    public static Host Host => _host ?? throw new InvalidOperationException("GameBoot.Register has not run.");
    public static bool HasHost => _host != null;
    public static Services Services => Host.Services;
    public static LogSink Log => Host.Services.Log;

    internal static void Bind(Host host) => _host = host;
}
