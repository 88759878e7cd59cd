using System.Security.Cryptography;
using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// The desktop's stand-in for a phone's account sign-in: one local account kept in the data folder
/// (owner-only file), created on first sign-in. A damaged account file is kept aside before a new account
/// replaces it; one that cannot be read fails the sign-in and stays as it is. The result is handed to the
/// main thread.
/// </summary>
public sealed class LocalAccountSignIn : IAccountSignIn
{
    private readonly string _path;
    private readonly MainThreadQueue _mainThread;

    public LocalAccountSignIn(string dataFolder, MainThreadQueue mainThread)
    {
        _path = Path.Combine(dataFolder, "local-account.json");
        _mainThread = mainThread;
    }

    public void SignIn(Action<SignInResult> onMainThread)
    {
        // Counted as work in flight until its result is posted, as a request is.
        _mainThread.BeginWork();
        Task.Run(() =>
        {
            SignInResult result;
            try { result = LoadOrCreate(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                result = new SignInResult(false, "", "", "", e.Message);
            }
            catch
            {
                _mainThread.EndWork();
                throw;
            }
            _mainThread.Post(() => onMainThread(result));
            _mainThread.EndWork();
        });
    }

    public void SignOut() { }

    private SignInResult LoadOrCreate()
    {
        if (File.Exists(_path))
        {
            // A read failure (permissions, I/O) reaches the caller: the file may be intact and is left alone.
            var text = File.ReadAllText(_path);
            Account? acc = null;
            try { acc = JsonSerializer.Deserialize<Account>(text); }
            catch (JsonException) { }
            if (acc is { Id.Length: > 0, Token.Length: > 0 })
                return new SignInResult(true, acc.Id, acc.Token, acc.Email ?? "");
            var aside = _path + JsonPreferenceStore.DamagedSuffix;
            File.Move(_path, aside, overwrite: true);
            Log.Error($"Local account file is damaged; it is kept as {Path.GetFileName(aside)} and a new local account is made");
        }
        var id = "local-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
        var account = new Account
        {
            Id = id,
            Token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)),
            Email = id + "@local.invalid",
        };
        AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(account), ownerOnly: true);
        return new SignInResult(true, account.Id, account.Token, account.Email);
    }

    private sealed class Account
    {
        public string Id { get; set; } = "";
        public string Token { get; set; } = "";
        public string? Email { get; set; }
    }
}
