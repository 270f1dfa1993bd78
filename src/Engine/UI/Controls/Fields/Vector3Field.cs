/*
 * Keeps a vector and three float fields in step. An edit of one axis sets the whole Value, whose
 * setter writes all components back to the axes without raising their events, so no loop arises.
 */
namespace Engine.UI;

/// <summary>Three number fields side by side.</summary>
public sealed class Vector3Field : Field<Vector3>
{
    public Vector3Field()
        : base("vector-field", Vector3.Zero)
    {
        IsFocusable = false;
        Axes = [CreateAxis("X", 0), CreateAxis("Y", 1), CreateAxis("Z", 2)];
    }

    /// <summary>The fields of x, y and z.</summary>
    public IReadOnlyList<FloatField> Axes { get; }

    public override void SetValueWithoutNotify(Vector3 value)
    {
        base.SetValueWithoutNotify(value);
        for (var axis = 0; axis < Axes.Count; axis++)
        {
            Axes[axis].SetValueWithoutNotify(value[axis]);
        }
    }

    private FloatField CreateAxis(string label, int axis)
    {
        var field = Input.Add(new FloatField { Label = label }).WithClass("vector-field__axis");
        field.On<ChangeEvent<float>>(change =>
        {
            // Keeps the axis's float event inside, so ancestors hear only of the vector's change.
            // Typing 5 into Y turns (1, 2, 3) into (1, 5, 3).
            change.StopPropagation();
            Value = Value.WithElement(axis, change.NewValue);
        });
        return field;
    }
}
