namespace Jellimo.Game;

/// <summary>The games service's saved game as the settings use it: one text, saved and loaded for the signed-in
/// player (signing in first when needed). Busy from a request until its answer; a save hides the busy spinner when
/// it has finished.</summary>
public sealed class SavedGameManager : KVSingleton<SavedGameManager>
{
    private bool _busy;

    internal static IGamesService Service => GamesService.Service;

    public bool IsBusy => _busy || Service.SavedGames.IsBusy;

    /// <summary>Stores the text; false in the callback when the player could not sign in or the store refused.</summary>
    public void Save(string data, Action<bool>? done = null)
    {
        if (IsBusy) return;
        _busy = true;
        SignedIn(ok =>
        {
            if (!ok)
            {
                Finish(false);
                return;
            }
            Service.SavedGames.Save(data, Finish);
        });

        void Finish(bool saved)
        {
            _busy = false;
            if (!saved) Log.Error("Cloud save failed");
            Indicator.Instance?.Hide();
            done?.Invoke(saved);
        }
    }

    /// <summary>The stored text, or an empty one when there is none or it could not be had.</summary>
    public void Load(Action<string> done)
    {
        if (IsBusy) return;
        _busy = true;
        SignedIn(ok =>
        {
            if (!ok)
            {
                Finish(null);
                return;
            }
            Service.SavedGames.Load(Finish);
        });

        void Finish(string? data)
        {
            _busy = false;
            if (data == null) Log.Error("Cloud load found no saved game");
            done(data ?? "");
        }
    }

    private static void SignedIn(Action<bool> then)
    {
        if (Service.IsAuthenticated) then(true);
        else Service.Authenticate(then);
    }
}
