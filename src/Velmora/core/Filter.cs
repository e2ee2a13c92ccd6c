/*
 * Two-way switch with fixed numbers; an unassigned field of this type reads as Blacklist.
 */
namespace Velmora;

public enum Filter
{
    Blacklist = 0,
    Whitelist = 1,
}
