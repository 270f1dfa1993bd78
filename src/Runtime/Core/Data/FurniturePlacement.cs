namespace Runtime.Data;

/// <summary>Whether an object is part of the building or can be carried about.</summary>
public enum FurniturePlacement
{
    Invalid = 0,
    Environment = 1,
    Furniture = 2,
}
