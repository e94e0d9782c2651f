/*
 * Names the three ways a purchase can end; an unassigned value reads as Bought, the zero member.
 */
namespace Dohyo.BackendServer.Storage;

internal enum BuyOutcome
{
    Bought,
    AlreadyOwned,
    CoinsShort,
}
