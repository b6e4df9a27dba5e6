/*
 * Lists the outcomes that Authenticating can report for a real-name verification.
 */
namespace Plindor.Scripts.Social;

public enum AuthenticatedType
{
    AuthenticatedSucceed = 0,
    AuthenticatedFailure = 1,
    AuthenticatedFailureNotNetworking = 2,
    AuthenticatedUnderage = 3,
    AuthenticatedAgain = 4,
}
