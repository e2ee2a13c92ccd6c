/*
 * Names what paid for a revive; an unset field reads Coins.
 */
namespace Velmora.UI;

public enum ReviveFor
{
    Coins = 0,
    Ad = 1,
}
