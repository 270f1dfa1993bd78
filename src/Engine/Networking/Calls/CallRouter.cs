namespace Engine.Networking;

/// <summary>
/// Carries remote calls to their recipients. A call names its component, its id and one peer: the named recipient on
/// the way to the server, the true sender on the way from it.
/// </summary>
internal sealed class CallRouter(Session session)
{
    public void Send(NetworkComponent component, RemoteCall call, ulong named, ReadOnlyMemory<byte> arguments)
    {
        var route = new Route(component, call, session.LocalClientId, named);
        if (!route.IsPermitted)
        {
            Log.Error($"{call.Name} was not sent: client {route.Sender} may not call it on {component}.");
            return;
        }

        var runsHere = route.Reaches(session.LocalClientId);
        if (session.IsServer)
        {
            Distribute(route, arguments.Span);
        }
        else if (!runsHere || call.To is not (Recipients.Owner or Recipients.Named))
        {
            using var message = Compose(route, named, arguments.Span);
            session.Send(NetworkManager.ServerClientId, message.Bytes, call.Delivery);
        }

        if (runsHere)
        {
            session.Read(route.Sender, arguments, route, static (reader, route) => route.Handle(reader, run: true));
        }
    }

    /// <param name="number">The number of the unreliable packet that brought the call, or 0.</param>
    public void Receive(ulong from, MessageReader reader, uint number)
    {
        // A call can always cross its object's despawn, and an unreliable one can overtake the spawn.
        if (session.Objects.ReadComponent(reader) is not { } component)
        {
            return;
        }

        var id = reader.ReadUInt32();
        var call = component.FindCall(id) ?? throw new MalformedMessageException($"{component} has no call {id:X8}");
        var peer = reader.ReadPacked();

        // A call that another of its kind has overtaken is older than what its object has already taken in.
        if (call.Delivery == Delivery.Unreliable && !component.IsNewest(id, from, number))
        {
            session.Socket.Traffic.CountOvertaken();
            return;
        }

        if (session.IsServer)
        {
            Relay(new Route(component, call, from, peer), reader);
        }
        else
        {
            new Route(component, call, peer, session.LocalClientId).Handle(reader, run: true);
        }
    }

    private static OutgoingMessage Compose(Route route, ulong peer, ReadOnlySpan<byte> arguments)
    {
        var message = new OutgoingMessage(MessageKind.Call);
        ObjectTable.WriteComponent(message.Writer, route.Component);
        message.Writer.WriteUInt32(route.Call.Id);
        message.Writer.WritePacked(peer);
        message.Writer.WriteBytes(arguments);
        return message;
    }

    private void Relay(Route route, MessageReader reader)
    {
        if (!route.IsPermitted)
        {
            // The last owner goes on calling until it hears that it has lost the object.
            if (route.Call.From == Senders.Owner && route.Sender == route.Component.NetworkObject.PreviousOwnerId)
            {
                return;
            }

            throw new MalformedMessageException($"it may not call {route.Call.Name}");
        }

        if (route.Call.To != Recipients.Server)
        {
            // A dry run first, so that nothing malformed is passed on.
            var arguments = reader.Rest;
            route.Handle(reader, run: false);
            reader.Rest = arguments;
            Distribute(route, arguments.Span);
        }

        if (route.Reaches(NetworkManager.ServerClientId))
        {
            route.Handle(reader, run: true);
        }
    }

    private void Distribute(Route route, ReadOnlySpan<byte> arguments)
    {
        if (route.Call.Delivery == Delivery.Reliable)
        {
            session.Objects.SendChanges();
        }

        using var message = Compose(route, route.Sender, arguments);
        foreach (var (clientId, link) in session.Links)
        {
            if (clientId != route.Sender && route.Reaches(clientId))
            {
                link.Send(message.Bytes, route.Call.Delivery);
            }
        }
    }

    private readonly record struct Route(NetworkComponent Component, RemoteCall Call, ulong Sender, ulong Named)
    {
        public bool IsPermitted => Sender == NetworkManager.ServerClientId
            || Call.From == Senders.Everyone
            || (Call.From == Senders.Owner && Sender == Component.OwnerClientId);

        public bool Reaches(ulong clientId) => Call.To switch
        {
            Recipients.Server => clientId == NetworkManager.ServerClientId,
            Recipients.NotServer => clientId != NetworkManager.ServerClientId,
            Recipients.Owner => clientId == Component.OwnerClientId,
            Recipients.NotOwner => clientId != Component.OwnerClientId,
            Recipients.Others => clientId != Sender,
            Recipients.Named => clientId == Named,
            _ => true,
        };

        public void Handle(MessageReader arguments, bool run) =>
            Component.HandleCall(Call.Id, arguments, new CallContext(Sender), run && !Component.IsDestroyed);
    }
}
