/*
 * Selects which request routine RequestManager.Send starts, and so whether a body is sent.
 */
namespace Models
{
    public enum RequestMethod : int
    {
        POST = 0,
        GET = 1,
        PUT = 2,
    }
}
