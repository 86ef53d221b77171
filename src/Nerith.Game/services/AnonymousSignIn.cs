namespace Nerith.Game.Services;

/// <summary>The user an anonymous sign-in returns; its name and id only go to the log.</summary>
public sealed record SignedInUser(string DisplayName, string UserId);

/// <summary>
/// Anonymous sign-in towards our own record. There is no account to check: the sign-in succeeds once
/// the record can be written, on a pool thread as a remote sign-in would, and fails when it cannot.
/// </summary>
public sealed class AnonymousSignIn(RecordServices services)
{
    public Task<SignedInUser> SignInAnonymouslyAsync(CancellationToken cancel = default) => Task.Run(() =>
    {
        cancel.ThrowIfCancellationRequested();
        if (!services.Available) throw new InvalidOperationException("the record is not available");
        return new SignedInUser("", services.Store!.ClientId);
    }, cancel);
}
