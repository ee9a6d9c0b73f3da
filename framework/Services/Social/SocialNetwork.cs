/*
 * Member names also form the local settings keys, so renaming one detaches its stored address.
 */
namespace Tarnwick;

public enum SocialNetwork
{
    Facebook = 0,
    Instagram = 1,
    Threads = 2,
    Twitter = 3,
    TikTok = 4,
    Discord = 5,
    Homepage = 6,
    Bluesky = 7,
}
