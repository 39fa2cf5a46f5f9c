// Event parameter values: every kind's value, type and text, arrays, the change-reporting setters and deep copies.
using Engine;
using Host.Tests.Support;

namespace Host.Tests.Animation.Core;

/// <summary>
/// Checks how one parameter object reads out its many typed fields. Filled builds a parameter with
/// a known value in the typed fields and a chosen kind, and the tests then ask that parameter for
/// its value, type and text, or change it and ask again. Because the kind alone differs between
/// most cases, a wrong result shows that the wrong field was read. Array cases build on the same
/// helper by adding further filled parameters to lsArray. Error reports are read back from Log,
/// which the tests do not clear themselves, so a count covers the whole test up to that point.
/// </summary>
public sealed class AMEventParameterTests : HostWorld
{
    /// <summary>
    /// Compared with the logged text, so it has to follow any change of wording in the message.
    /// </summary>
    private const string TypeNotFound = "Animator: Type not found for Event Parameter.";

    /// <summary>
    /// The typed fields are filled whatever the kind, since the kind only selects which one is
    /// read. The element list is left as the constructor makes it, and callers add to it directly.
    /// Passing null or an empty text serves the Char cases.
    /// </summary>
    private static AMEventParameter Filled(AMEventParameter.ValueType kind, string? text = "hi") => new()
    {
        valueType = (int)kind,
        val_bool = true,
        val_int = 5,
        val_float = 1.25f,
        val_vect2 = new Vector2(1, 2),
        val_vect3 = new Vector3(1, 2, 3),
        val_vect4 = new Vector4(1, 2, 3, 4),
        val_color = new Color(1, 0, 0, 1),
        val_rect = new Rect(1, 2, 3, 4),
        val_string = text,
        val_obj = null,
    };

    /// <summary>
    /// Long and Double have no field of their own here: Long yields the int 5 and Double the float
    /// 1.25, with the matching narrower types. Char takes the first letter of "hi", and its text is
    /// put in single quotes where String uses double ones. An empty Object still reports
    /// EngineObject as its type and None as its text.
    /// </summary>
    public static TheoryData<AMEventParameter.ValueType, object?, Type, string> Kinds => new()
    {
        { AMEventParameter.ValueType.Integer, 5, typeof(int), "5" },
        { AMEventParameter.ValueType.Long, 5, typeof(int), "5" },
        { AMEventParameter.ValueType.Float, 1.25f, typeof(float), "1.25" },
        { AMEventParameter.ValueType.Double, 1.25f, typeof(float), "1.25" },
        { AMEventParameter.ValueType.Vector2, new Vector2(1, 2), typeof(Vector2), new Vector2(1, 2).ToString() },
        { AMEventParameter.ValueType.Vector3, new Vector3(1, 2, 3), typeof(Vector3), new Vector3(1, 2, 3).ToString() },
        { AMEventParameter.ValueType.Vector4, new Vector4(1, 2, 3, 4), typeof(Vector4), new Vector4(1, 2, 3, 4).ToString() },
        { AMEventParameter.ValueType.Color, new Color(1, 0, 0, 1), typeof(Color), new Color(1, 0, 0, 1).ToString() },
        { AMEventParameter.ValueType.Rect, new Rect(1, 2, 3, 4), typeof(Rect), new Rect(1, 2, 3, 4).ToString() },
        { AMEventParameter.ValueType.String, "hi", typeof(string), "\"hi\"" },
        { AMEventParameter.ValueType.Char, 'h', typeof(char), "'h'" },
        { AMEventParameter.ValueType.Object, null, typeof(EngineObject), "None" },
        { AMEventParameter.ValueType.Boolean, true, typeof(bool), "true" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_gives_its_value_type_and_text(AMEventParameter.ValueType kind, object? value, Type type, string text)
    {
        var p = Filled(kind);
        Assert.Equal(value, p.toObject());
        // A null value has no runtime type to check, so the Object row relies on getParamType
        // alone.
        if (value is not null) Assert.IsType(type, p.toObject());
        Assert.Equal(type, p.getParamType());
        Assert.Equal(text, p.getStringValue());
        Assert.False(p.isArray());
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Error);
    }

    /// <summary>
    /// A kind without a usable value falls back to null and logs an error instead of throwing. The
    /// final count of 5 is the total for all the calls in this test, so adding or removing a call
    /// can change it.
    /// </summary>
    [Fact]
    public void Unknown_kinds_and_unusable_arrays_report_the_error()
    {
        // The known kinds run from 0 to 13, as the type mapping test lists them, so 14 matches
        // none.
        var unknown = Filled((AMEventParameter.ValueType)14);
        Assert.Null(unknown.toObject());
        Assert.Equal(typeof(object), unknown.getParamType());
        Assert.Equal("object", unknown.getStringValue());

        var empty = Filled(AMEventParameter.ValueType.Array);
        Assert.Null(empty.toObject());
        Assert.Equal(typeof(object[]), empty.getParamType());
        Assert.Equal("Array", empty.getStringValue());

        // The first element would have to set the element type, and an element that is itself an
        // array offers none, so the result is null.
        var nested = Filled(AMEventParameter.ValueType.Array);
        nested.lsArray.Add(Filled(AMEventParameter.ValueType.Array));
        Assert.Null(nested.toObject());
        Assert.Equal(5, Log.Count(LogKind.Error, TypeNotFound));
    }

    [Fact]
    public void An_array_reads_every_element_by_the_first_elements_kind()
    {
        var vectors = Filled(AMEventParameter.ValueType.Array);
        vectors.lsArray.Add(Filled(AMEventParameter.ValueType.Vector3));
        // This element calls itself an Integer but also carries its own val_vect3. The typed array
        // reads that vector because the first element is a Vector3, while toArray goes by each
        // element's own kind and gives 5 in the same place.
        var second = Filled(AMEventParameter.ValueType.Integer);
        second.val_vect3 = new Vector3(7, 8, 9);
        vectors.lsArray.Add(second);
        Assert.Equal(new[] { new Vector3(1, 2, 3), new Vector3(7, 8, 9) }, Assert.IsType<Vector3[]>(vectors.toObject()));
        Assert.Equal(typeof(Vector3), vectors.getParamType());
        Assert.Equal(new object?[] { new Vector3(1, 2, 3), 5 }, vectors.toArray());

        // A char element gives the first letter of its text: "xyz" becomes 'x', while empty and
        // null texts both become the zero character. The text form then has nothing between its
        // quotes.
        var chars = Filled(AMEventParameter.ValueType.Array);
        chars.lsArray.Add(Filled(AMEventParameter.ValueType.Char, "xyz"));
        chars.lsArray.Add(Filled(AMEventParameter.ValueType.Char, ""));
        chars.lsArray.Add(Filled(AMEventParameter.ValueType.Char, null));
        Assert.Equal(new[] { 'x', '\0', '\0' }, Assert.IsType<char[]>(chars.toObject()));
        Assert.Equal('\0', chars.lsArray[1].toObject());
        Assert.Equal("''", chars.lsArray[2].getStringValue());

        // IsType demands the exact type, so this pins that a list of Long elements comes out as
        // int[], in line with the single Long value.
        var longs = Filled(AMEventParameter.ValueType.Array);
        longs.lsArray.Add(Filled(AMEventParameter.ValueType.Long));
        Assert.IsType<int[]>(longs.toObject());
        var objects = Filled(AMEventParameter.ValueType.Array);
        objects.lsArray.Add(Filled(AMEventParameter.ValueType.Object));
        Assert.IsType<EngineObject?[]>(objects.toObject());

        // An element list makes any kind an array.
        var intWithElements = Filled(AMEventParameter.ValueType.Integer);
        intWithElements.lsArray.Add(Filled(AMEventParameter.ValueType.Integer));
        // The two calls go by different things: isArray sees the element list, while toObject
        // still follows the Integer kind and returns the parameter's own 5, not an int[].
        Assert.True(intWithElements.isArray());
        Assert.Equal(5, intWithElements.toObject());
    }

    /// <summary>
    /// The expected kinds are raw numbers, so renumbering the enum breaks this test even where code
    /// using the names still compiles. An int[] maps to 12, the array kind, and both SceneObject
    /// and plain object map to 11, the object kind.
    /// </summary>
    [Theory]
    [InlineData(typeof(bool), 13)]
    [InlineData(typeof(string), 9)]
    [InlineData(typeof(char), 10)]
    [InlineData(typeof(int), 0)]
    [InlineData(typeof(long), 1)]
    [InlineData(typeof(float), 2)]
    [InlineData(typeof(double), 3)]
    [InlineData(typeof(Vector2), 4)]
    [InlineData(typeof(Vector3), 5)]
    [InlineData(typeof(Vector4), 6)]
    [InlineData(typeof(Color), 7)]
    [InlineData(typeof(Rect), 8)]
    [InlineData(typeof(int[]), 12)]
    [InlineData(typeof(SceneObject), 11)]
    [InlineData(typeof(object), 11)]
    public void The_kind_follows_the_parameter_type(Type type, int kind)
    {
        var p = new AMEventParameter();
        p.setValueType(type);
        Assert.Equal(kind, p.valueType);
    }

    /// <summary>
    /// A setter returns true only if the new value differs from the stored one, so the expected
    /// results depend on what Filled put there: setting 5 over 5 gives false, 6 over 5 gives true.
    /// </summary>
    [Fact]
    public void Setters_report_only_changes()
    {
        var p = Filled(AMEventParameter.ValueType.Integer);
        Assert.False(p.setInt(5));
        Assert.True(p.setInt(6));
        Assert.Equal(6, p.val_int);
        Assert.False(p.setBool(true));
        Assert.True(p.setFloat(2f));
        Assert.False(p.setVector2(new Vector2(1, 2)));
        Assert.True(p.setVector3(Vector3.Zero));
        Assert.True(p.setVector4(Vector4.Zero));
        Assert.False(p.setColor(new Color(1, 0, 0, 1)));
        Assert.True(p.setRect(Rect.Zero));
        Assert.False(p.setString("hi"));
        Assert.True(p.setString(null));
        var go = new SceneObject("target");
        Assert.True(p.setObject(go));
        Assert.False(p.setObject(go));
        // The text follows the kind, so it has to be switched to Object before the name of the
        // stored object can show.
        p.valueType = (int)AMEventParameter.ValueType.Object;
        Assert.Equal("target", p.getStringValue());
    }

    [Fact]
    public void Clones_and_destruction_are_deep()
    {
        var p = Filled(AMEventParameter.ValueType.Array);
        var inner = Filled(AMEventParameter.ValueType.String, "a");
        p.lsArray.Add(inner);

        var clone = p.CreateClone();
        Assert.NotSame(p, clone);
        Assert.NotSame(inner, clone.lsArray[0]);
        Assert.Equal(p.val_rect, clone.val_rect);
        Assert.Equal(new[] { "a" }, clone.toObject());
        // Writing to the clone's element and then reading the source element proves that the two
        // lists do not share their parameters.
        clone.lsArray[0].val_string = "b";
        Assert.Equal("a", inner.val_string);

        // Destroying the parent takes its elements with it but must not reach the clone's
        // elements.
        p.destroy();
        Assert.False(p.IsAlive);
        Assert.False(inner.IsAlive);
        Assert.True(clone.lsArray[0].IsAlive);
    }
}
