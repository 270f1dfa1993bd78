using System.Text;
using Engine;
using Engine.Networking;
using MongoDB.Bson;

namespace Runtime.Portal;

/// <summary>
/// Decides who may join. A lobby room admits the members of its project; a session on a device admits everyone,
/// because it has to work without a portal.
/// </summary>
internal static class ConnectionApproval
{
    private const string MembersOnly = "This room is for the members of its project.";

    public static async Task<Approval> DecideAsync(JoinRequest request)
    {
        var client = $"Client {request.ClientId} from {request.Address ?? "unknown address"}";
        var approval = PortalSession.Configuration.RoomProjectId is { } projectId
            ? await AskPortalAsync(request.Payload, projectId)
            : Approval.Granted;
        Log.Info(approval.IsGranted ? $"{client} is admitted." : $"{client} is refused. {approval.Explanation}");
        return approval;
    }

    private static async Task<Approval> AskPortalAsync(byte[] token, ObjectId projectId)
    {
        // The bytes are a stranger's and are about to become a header.
        if (token.Length == 0 || token.AsSpan().ContainsAnyExceptInRange((byte)'!', (byte)'~'))
        {
            return Approval.Refused(MembersOnly);
        }

        try
        {
            var isMember = await Projects.IsMemberAsync(Encoding.ASCII.GetString(token), projectId);
            return isMember ? Approval.Granted : Approval.Refused(MembersOnly);
        }
        catch (HttpRequestException exception)
        {
            Log.Warning($"The portal did not confirm a client's sign-in: {exception.Message}");
            return Approval.Refused("The portal did not confirm your sign-in.");
        }
    }
}
