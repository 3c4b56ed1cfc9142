/*
 * Tests small helpers that need no engine reset: a status dictionary, a key reference counter, an
 * enum text cache, a two-integer key and angle functions. Each test builds its own objects or
 * calls static functions, so no order between the tests matters.
 */
namespace tovask.Tests.Game.Foundation;

public class SmallUtilityTests
{
    [Fact]
    public void Status_dictionary_keeps_first_insertion_order_and_reads_absent_ids_as_zero()
    {
        var dic = new TStatusDic<decimal>();
        // Reading an absent id returns zero without adding an entry, hence the empty collection on
        // the next line.
        Assert.Equal(0m, dic.GetData(99));
        Assert.Empty(dic.Datas);

        dic.SetData(7, 5m);
        dic.SetData(3, 1m);
        // Writing 7 again changes its value but keeps its place, so 7 still comes before 3.
        dic.SetData(7, 2m);
        Assert.Equal(new[] { (7, 2m), (3, 1m) }, dic.Datas.Select(e => (e.Key, e.Value.value)));

        // The copy shares no value with its source: setting 3 to 9 in the copy leaves 1 in the
        // source, and setting 7 to 4 in the source leaves 2 in the copy.
        var copy = new TStatusDic<decimal>(dic);
        copy.SetData(3, 9m);
        dic.SetData(7, 4m);
        Assert.Equal(1m, dic.GetData(3));
        Assert.Equal(2m, copy.GetData(7));
        Assert.Equal(copy.Datas.Keys, dic.Clone(copy).Datas.Keys);

        // Resetting zeroes the values but keeps the keys and their order; clearing removes the
        // keys too.
        dic.ResetData();
        Assert.Equal(new[] { (7, 0m), (3, 0m) }, dic.Datas.Select(e => (e.Key, e.Value.value)));
        dic.ClearData();
        Assert.Empty(dic.Datas);
        dic.SetData(3, 1m);
        Assert.Equal(new[] { 3 }, dic.Datas.Keys);
    }

    [Fact]
    public void Key_reference_counter_is_on_while_a_key_has_a_holder()
    {
        var counter = new KeyReferenceCounter();
        // Releasing a key that was never held must leave the counter off.
        counter.Disable("never");
        Assert.False(counter.IsEnable());

        // Holds are counted per key: two enables and one disable leave one holder, so the second
        // disable is what turns it off.
        counter.Enable("load");
        counter.Enable("load");
        counter.Disable("load");
        Assert.True(counter.IsContain("load"));
        Assert.True(counter.IsEnable());
        counter.Disable("load");
        Assert.False(counter.IsContain("load"));
        Assert.False(counter.IsEnable());

        counter.Enable("a");
        counter.Clear();
        Assert.False(counter.IsEnable());
    }

    [Fact]
    public void Enum_text_cache_computes_each_value_once_and_refuses_non_enumerations()
    {
        Assert.Equal("Epic", EnumHelper.FastToString(Rarity.Epic));
        // The count is compared with its own earlier value, not a fixed number, because the cache
        // is static and may already hold other entries.
        var count = EnumHelper.CachedCount<Rarity>();
        Assert.Equal("Epic", EnumHelper.FastToString(Rarity.Epic));
        Assert.Equal(count, EnumHelper.CachedCount<Rarity>());
        Assert.Equal("42", EnumHelper.FastToString((Rarity)42));
        var error = Assert.Throws<ArgumentException>(() => EnumHelper.FastToString(5));
        Assert.Equal("Type Int32 is not an enumeration.", error.Message);
    }

    [Fact]
    public void Two_integer_keys_compare_by_value()
    {
        Assert.Equal(new Int2Key(1, 2), new Int2Key(1, 2));
        Assert.Equal(new Int2Key(1, 2).GetHashCode(), new Int2Key(1, 2).GetHashCode());
        Assert.NotEqual(new Int2Key(1, 2), new Int2Key(2, 1));
        Assert.False(new Int2Key(1, 2).Equals((object)"1,2"));
    }

    [Fact]
    public void Geometry_helpers()
    {
        Assert.Equal(90f, Util.VectorToDegree(0, 1), 4);
        // The angle is signed: the lower left direction gives -135, not 225.
        Assert.Equal(-135f, Util.GetAngle(new System.Numerics.Vector2(-1, -1)), 3);
        Assert.Equal(90f, Util.CalcYZAngle(System.Numerics.Vector3.UnitX, System.Numerics.Vector3.UnitZ), 3);
        Assert.Equal(0f, Util.CalcYZAngle(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ));
        // Argument order matters here: Z to X gives 90, and X to Z gives the rest of the turn,
        // 270.
        Assert.Equal(90f, Util.ContAngle(System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.UnitX), 3);
        Assert.Equal(270f, Util.ContAngle(System.Numerics.Vector3.UnitX, System.Numerics.Vector3.UnitZ), 3);
        Assert.Equal(1, Util.AngleDir(System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.UnitX, System.Numerics.Vector3.UnitY));
        Assert.Equal(2.5f, MathHelper.Lerp(0, 10, 0.25));
    }
}
