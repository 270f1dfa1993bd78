namespace Engine.UI;

/// <summary>The axis along which children follow each other.</summary>
public enum FlexDirection
{
    Column,
    Row,
    ColumnReverse,
    RowReverse,
}
