namespace DevServer;

/// <summary>
/// Refusal codes of the gate. They are negative so the client's transport shows them, and none of them is
/// -1, -2, -3, -10 or -11: those make the client quit, open the store, reload or erase its preferences.
/// </summary>
public static class ResultCodes
{
    public const int Ok = 0;

    /// <summary>Login of an account that waits for deletion: the client opens its return screen.</summary>
    public const int AccountWaitingForDeletion = 2;
    public const int BadSignature = -20;
    public const int MalformedRequest = -21;
    public const int UnknownCommand = -22;
    public const int UnknownUser = -23;
    public const int WrongToken = -24;
    public const int InvalidField = -25;

    /// <summary>Another process holds the database longer than a request waits: "the server is busy, try again".</summary>
    public const int ServerBusy = -26;

    /// <summary>The database failed (read-only, damaged, full) or the command failed unexpectedly.</summary>
    public const int StoreFailed = -27;
}
