/*
 * One stored purchase, carrying what the buyer got and paid for it.
 */
namespace Dohyo.BackendServer.Storage;

internal sealed record PurchaseRow(
    long Id,
    long UserId,
    int ProductId,
    string ProductName,
    string Height,
    string Weight,
    int Price,
    long CreatedAt,
    long UpdatedAt);
