namespace Dohyo.BackendServer.Storage;

/// <summary>
/// What earlier failed log-ins left for one account and source address: a lock of that address, whether it has
/// failures on record, and the account's failures from every address in the current window.
/// </summary>
internal sealed record LoginThrottle(long AddressLockedUntil, bool AddressHasFailures, long AccountFailures)
{
    public static readonly LoginThrottle None = new(0, false, 0);
}
