namespace Jellimo.Game;

/// <summary>Callbacks of a multiplayer match service; nothing in the game implements them.</summary>
public interface IKVGameCenter
{
    void MatchWasCancelled();
    void MatchDidFailed();
    void MatchReady();
    void ReceiveData(string data, string playerId);
    void PlayerStateChanged(string playerId, bool isConnected);
    void AuthenticationChanged(bool authenticated);
}

/// <summary>The kit's multiplayer manager, without behaviour of its own.</summary>
public sealed class KVGameCenter : KVSingleton<KVGameCenter>;
