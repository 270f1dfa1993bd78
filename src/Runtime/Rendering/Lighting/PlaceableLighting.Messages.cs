using Engine.Networking;
using Runtime.Rendering.Harmonics;

namespace Runtime.Rendering;

public sealed partial class PlaceableLighting
{
    /// <summary>Names one request for new lighting.</summary>
    /// <param name="ClientId">The low half of the id of the client that asked.</param>
    /// <param name="Counter">That client's count of its requests for the object, from 1; 0 is no request.</param>
    public readonly record struct RenderRequest(uint ClientId, uint Counter) : INetworkSerializable<RenderRequest>
    {
        public static RenderRequest Read(MessageReader reader) => new(reader.ReadUInt32(), reader.ReadUInt32());

        public void Write(MessageWriter writer)
        {
            writer.WriteUInt32(ClientId);
            writer.WriteUInt32(Counter);
        }
    }

    /// <summary>Lighting, with the request that it answers.</summary>
    public readonly record struct NetworkSphericalHarmonicsL2(RenderRequest Request, EngineSphericalHarmonicsL2 Value)
        : INetworkSerializable<NetworkSphericalHarmonicsL2>
    {
        public static NetworkSphericalHarmonicsL2 Read(MessageReader reader)
        {
            var request = RenderRequest.Read(reader);
            var value = default(EngineSphericalHarmonicsL2);
            foreach (ref var coefficient in value.Coefficients)
            {
                coefficient = reader.ReadSingle();
            }

            return new NetworkSphericalHarmonicsL2(request, value);
        }

        public bool Answers(RenderRequest request) => Request.Counter != 0 && Request == request;

        public void Write(MessageWriter writer)
        {
            Request.Write(writer);
            var coefficients = Value.Coefficients;
            foreach (var coefficient in coefficients)
            {
                writer.WriteSingle(coefficient);
            }
        }
    }
}
