using MongoDB.Bson.Serialization;
using MongoDB.Bson.Serialization.Attributes;
using MongoDB.Bson.Serialization.Conventions;

namespace Runtime.AssetManagement.Bson;

/// <summary>Stores only members that ask for it, so that a new property cannot change the format by accident.</summary>
internal sealed class MarkedMembersOnlyConvention : ConventionBase, IClassMapConvention
{
    public void Apply(BsonClassMap classMap)
    {
        foreach (var member in classMap.DeclaredMemberMaps.Select(map => map.MemberInfo).ToList())
        {
            var marks = member.GetCustomAttributes(inherit: false);
            if (!marks.Any(mark => mark is BsonElementAttribute or BsonIdAttribute or BsonExtraElementsAttribute))
            {
                classMap.UnmapMember(member);
            }
        }
    }
}
