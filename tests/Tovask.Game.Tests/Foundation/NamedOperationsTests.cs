/*
 * Pins the public surface of the utility, gear text, popup, pool, request, targeting and reel
 * classes by binding their members to typed delegates. The compiler does the first half of the
 * check: a binding whose name or types no longer fit stops the build. The second half runs at test
 * time, where chosen delegates are called with small inputs and compared with exact results. Each
 * test groups related classes and creates the lists, ids and targets it works on. Delegates that
 * are bound but not called add no check of behaviour.
 */
using System.Numerics;
using System.Text;
using tovask.Engine;
using tovask.Engine.Scene;
using static tovask.GearStatProcessor;
using static tovask.PrefabPoolManager;

namespace tovask.Tests.Game.Foundation;

/// <summary>
/// The operations other code knows these classes by stay where they are looked for, with their parameters, results
/// and static or instance form: each is taken here as a typed delegate, so a move, a rename or a changed signature
/// fails to compile. The ones asserted on are invoked on a case of their own; the blocks marked "pinned by name only"
/// check nothing but that the name is callable as written (their behaviour is tested beside their classes).
/// </summary>
public class NamedOperationsTests
{
    /// <summary>
    /// Binds and samples the Util operations. A method group has to match its delegate without
    /// numeric conversion or omitted optional parameters, so even adding an optional parameter to
    /// one of these methods breaks the build.
    /// </summary>
    [Fact]
    public void Util_keeps_its_number_colour_text_and_helper_operations()
    {
        Func<long, string, string> toText = Util.ConvertToString;
        // The delegate type picks the overload. If the decimal one were removed, its line would
        // not fall back to double, because a method group conversion does not convert numbers; it
        // would stop compiling. That is why each number type has its own line.
        Func<string, long, string> symbolLong = Util.ConvertNumberToSymbolNumber;
        Func<string, decimal, string> symbolDecimal = Util.ConvertNumberToSymbolNumber;
        Func<string, double, string> symbolDouble = Util.ConvertNumberToSymbolNumber;
        Func<string, float, string> symbolFloat = Util.ConvertNumberToSymbolNumber;
        Func<string, long, string> korLong = Util.ConvertNumberToSymbolNumber_KOR;
        Func<string, decimal, string> korDecimal = Util.ConvertNumberToSymbolNumber_KOR;
        Func<string, double, string> korDouble = Util.ConvertNumberToSymbolNumber_KOR;
        Func<string, float, string> korFloat = Util.ConvertNumberToSymbolNumber_KOR;
        Func<long, string, string> localizeLong = Util.ConvertNumberToSymbolNumber_Localize;
        Func<decimal, string, string> localizeDecimal = Util.ConvertNumberToSymbolNumber_Localize;
        Func<double, string, string> localizeDouble = Util.ConvertNumberToSymbolNumber_Localize;
        Func<float, string, string> localizeFloat = Util.ConvertNumberToSymbolNumber_Localize;
        Func<int, string> roman = Util.ArabicToRoman;
        // The two hexToColor forms share a name, so the parameter type alone, text or int, tells
        // them apart here.
        Func<string?, Color> hexText = Util.hexToColor;
        Func<int, Color> hexNumber = Util.hexToColor;
        Func<Color, string> colorToHex = Util.ColorToHex;
        Func<string, string> encrypt = Util.Encrypt;
        Func<string, string> decrypt = Util.Decrypt;

        Assert.Equal("1,234", toText(1234, "{0:#,0}"));
        // The long overload shows whole thousands, so 12345 becomes 12K, while the decimal, double
        // and float overloads keep two decimals: 12.345 thousand is shown as 12.34, not 12.35.
        Assert.Equal("12K", symbolLong("{0}", 12345));
        Assert.Equal("12.34K", symbolDecimal("{0}", 12345m));
        Assert.Equal("12.34K", symbolDouble("{0}", 12345d));
        Assert.Equal("12.34K", symbolFloat("{0}", 12345f));
        // The Korean form splits at 10,000 (만) and keeps the rest: 12345 is 1 × 10,000 + 2345. All
        // four number types give the same text, unlike the symbol form above.
        Assert.Equal("1만2345", korLong("{0}", 12345));
        Assert.Equal("1만2345", korDecimal("{0}", 12345m));
        Assert.Equal("1만2345", korDouble("{0}", 12345d));
        Assert.Equal("1만2345", korFloat("{0}", 12345f));
        // The localized form takes the number first and the format second, the reverse of the two
        // groups above. A small number comes out unchanged in each of the four types.
        Assert.All(new[] { localizeLong(5, "{0}"), localizeDecimal(5m, "{0}"), localizeDouble(5d, "{0}"), localizeFloat(5f, "{0}") }, t => Assert.Equal("5", t));
        Assert.Equal("MCMXCIV", roman(1994));
        // The number 0x1234 has no leading zeros of its own, so it has to be read as the six
        // digits 001234 for both forms to agree.
        Assert.Equal(hexText("001234"), hexNumber(0x1234));
        // The channels are written as red, green, blue, alpha. Green 0.5 × 255 is 127.5 and gives
        // 7F (127), not 80 (128).
        Assert.Equal("FF7F00FF", colorToHex(new Color(1f, 0.5f, 0f, 1f)));
        // The two methods are checked as a pair: what one writes the other must read back. The
        // text in between is not compared.
        Assert.Equal("{}", decrypt(encrypt("{}")));
        Func<string, Encoding, string> base64Decode = Util.Base64Decode;
        Func<string?, byte[]> base64DecodeBytes = Util.Base64Decode;
        Func<string?, bool> isBase64 = Util.IsValidBase64String;
        Func<string, string> md5Text = Util.MD5;
        Func<string, Encoding, string> md5Encoded = Util.MD5;
        Func<string> uniqueId = Util.GetUniqueID;
        Assert.Equal("검사", base64Decode("6rKA7IKs", Encoding.UTF8));
        // Spaces around the text must not make the byte form fail; the three bytes of ABC still
        // come back.
        Assert.Equal("ABC"u8.ToArray(), base64DecodeBytes(" QUJD "));
        Assert.False(isBase64("{\"a\":1}"));
        // The digest is written as upper-case hex without separators, so code that compares
        // digests as text depends on this casing.
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", md5Text("abc"));
        Assert.NotEqual(md5Text("가"), md5Encoded("가", Encoding.UTF8)); // the ASCII form reads it as "?"
        Assert.Equal(md5Text("?"), md5Text("가"));
        var id = uniqueId();
        // The id has the lower-case 8-4-4-4-12 hex shape of a GUID, and a second call must give a
        // different one.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        Assert.NotEqual(id, uniqueId());
        // Parsing ignores case here: the lower-case text finds the member Attack.
        Assert.True(Util.TryParse<ActionType>("attack", out var parsed) && parsed == ActionType.Attack);
        Assert.Equal(7, Util.FloorToInt(7.9));

        // The rest of the class's operations and members, by group: pinned by name only.
        Func<double, long> floor = Util.Floor;
        Func<float, long> floorSingle = Util.Floor;
        Func<double, int> floorToInt = Util.FloorToInt;
        Func<float, int> ceilSingle = Util.CeilToInt;
        Func<double, int> ceilDouble = Util.CeilToInt;
        Func<double, MidpointRounding, long> round = Util.Round;
        Func<double, long> ceiling = Util.Ceiling;
        Func<double, ulong> unsignedFloor = Util.UFloor;
        Func<float> rand = Util.Rand;
        Func<int, int, int> randRange = Util.Rand;
        Func<long, long, long> randLong = Util.RandLong;
        Func<float, float, float> randFloat = Util.RandFloat;
        Func<int[], int[]> shuffle = Util.Shuffle;
        Func<int, byte[]> makeDummy = Util.MakeDummy;
        Func<int> uniqueHash = Util.GetUniqueHashCode;
        Func<string> deviceKey = Util.GetDeviceKey;
        Func<string, Encoding, string> base64Encode = Util.Base64Encode;
        Func<string, string, string> sha256 = Util.SHA256Hash;
        Func<byte[], string> md5Bytes = Util.MD5;
        Func<string, string> md5File = Util.MD5File;
        Func<string, string> md5File2 = Util.MD5File2;
        Func<string?, string?> utf8 = Util.GetUTF8Encoding;
        Func<string?, string?> utf16 = Util.GetUTF16Encoding;
        Func<string, int> byteLength = Util.TextByteLength;
        Func<string, int, string> cutLongText = Util.CutLongText;
        Func<string?, int, int, string> subStringB = Util.SubStringB;
        Func<string, string, string, string> urlAppend = Util.GeturlAppend;
        Action<string, string, string> sendMail = Util.SendMail;
        Func<string?, bool> parseData = Util.ParseData;
        Func<string, string?> getParseData = Util.GetParseData;
        Action resetParseData = Util.ResetParseData;
        Func<string, int, object?, object?, Dictionary<string, object>> entityReq = Util.CreateEntityReq;
        Func<string?, string> plainToEnc64 = Util.GetPlainToEnc64;
        Func<string, string> enc64ToPlain = Util.GetEnc64ToPlain;
        // A generic method has to be closed on a type before it can become a delegate; ActionType
        // stands for the enum argument.
        Func<string?, ActionType> parse = Util.Parse<ActionType>;
        // The array helpers are bound with two element types, byte and int here, string and int
        // for the concatenation, so narrowing them to one element type would not compile.
        Func<byte[], int, int, byte[]> sliceBytes = Util.ArraySlice;
        Func<int[], int, int, int[]> sliceInts = Util.ArraySlice;
        Func<int[], int[], int[]> concatInts = Util.ArrayConcat;
        Func<string[], string[], string[]> concat = Util.ArrayConcat;
        Func<int, int, int[]> create = Util.ArrayCreate;
        Func<Vector2, float> vectorToDegree = Util.VectorToDegree;
        Func<float, float, float> xyToDegree = Util.VectorToDegree;
        Func<Vector2, double> vectorToRadian = Util.VectorToRadian;
        Func<double, double> radianToDegree = Util.RadianToDegree;
        Func<double, double> degreeToRadian = Util.DegreeToRadian;
        Func<Vector2, Vector2, float> angleBetween = Util.GetAngle;
        Func<Vector2, float> angle = Util.GetAngle;
        Func<float, float, Vector2> distanceWithAngle = Util.GetDistanceWithAngle;
        Func<Vector2, float, Vector3> vector3xy = Util.GetVector3xy;
        Func<Vector3, Vector3, float> yzAngle = Util.CalcYZAngle;
        Func<Vector3, Vector3, int, float> calcAngle = Util.CalcAngle;
        Func<Vector3, Vector3, float> contAngle = Util.ContAngle;
        Func<Vector3, Vector3, Vector3, int> angleDir = Util.AngleDir;
        Func<Rect> safeArea = Util.GetSafeArea;
        Action<GameObject> refreshShader = Util.RefreshShader;
        Func<GameObject, string, GameObject?> findChild = Util.FindChild;
        Action<GameObject> destroyAllChilds = Util.DestroyAllChilds;
        Action<GameObject, bool> show = Util.Show;
        Action<GameObject> active = Util.Active;
        Action<GameObject> deactive = Util.Deactive;
        Action<string, string> createFile = Util.CreateFile;
        Action<string> createDirectory = Util.CreateDirectory;
        // These are values rather than methods, so a lambda reads them. The sum has no meaning;
        // adding them just makes the compiler check that each exists and that the total converts
        // to float.
        Func<float> manualHeight = () => Util.ManualHeight + Util.ManualWidth + Util.INVALID_INT + Util.activeHeight + Util.pixelSizeAdjustment;
        // Each entry must convert to string[], so changing one of these tables to another type
        // stops the build. The lambda is not run, so their contents are not checked.
        Func<string[][]> letters = () => [Util.symbol, Util.symbol_KOR, Util.ThouLetters, Util.HundLetters, Util.TensLetters, Util.OnesLetters];
        Func<string> scramblerKey = () => Util.userNameKey;
    }

    /// <summary>
    /// Binds the gear text helpers, which are in scope through the static using, and follows one
    /// pair of texts from the split into lists to the joined line.
    /// </summary>
    [Fact]
    public void GearStatProcessor_keeps_its_formats_text_lists_and_info_formats()
    {
        Func<decimal, string> formatPlainNumber = FormatPlainNumber;
        Func<StatusItem, decimal, string> runtimeBonusText = BuildRuntimeBonusText;
        Action<List<string>, List<string>, StatusItem, string?> addFormattedText = AddFormattedText;
        Func<string?, string> cleanText = CleanText;
        Func<IReadOnlyList<string>?, string> joinBodyTexts = JoinBodyTexts;
        Func<IGearStatus?, GearInfoSourceContext> sourceContext = BuildGearInfoSourceContext;
        Func<string?, bool> hasConditionalInfoToken = HasConditionalInfoToken;
        Func<StatusItem, bool> needParentheses = NeedParentheses;
        Func<IReadOnlyList<string>?, string> joinSuffixTexts = JoinSuffixTexts;
        Func<IReadOnlyList<string>?, IReadOnlyList<string>?, string> cleanJoin = CleanJoin;
        Func<int, bool, string> gearInfoFormat = GetGearInfoFormat;
        Func<BaseStatData?, StatusItem, decimal> getStat = GetStat;
        Func<InvenOptionData?, int, decimal> optionValue = GetSymbolOptionValue;

        // A decimal remembers its scale, so 1.50m would print as 1.50 by default; the helper drops
        // the trailing zero.
        Assert.Equal("1.5", formatPlainNumber(1.50m));
        // A bonus of zero gives no text at all rather than a formatted 0.
        Assert.Equal(string.Empty, runtimeBonusText(StatusItem.atkMul, 0m));
        var texts = new List<string>();
        var suffixTexts = new List<string>();
        // The status item decides which list receives the text: atkMul goes to the body list as it
        // is, while hp goes to the suffix list wrapped in parentheses. Both lists are reused by
        // the join checks below, so the order of these calls matters.
        addFormattedText(texts, suffixTexts, StatusItem.atkMul, "a");
        addFormattedText(texts, suffixTexts, StatusItem.hp, "b");
        Assert.Equal(["a"], texts);
        Assert.Equal(["(b)"], suffixTexts);
        // A carriage return and line feed pair turns into one space, not two.
        Assert.Equal("a b", cleanText("a\r\nb"));
        Assert.Equal("a", joinBodyTexts(texts));
        // A null gear status gives a context whose options are empty rather than null, so a caller
        // can loop over them.
        Assert.Empty(sourceContext(null).options);
        // A token in braces is not enough to count as conditional: the skill token does, the
        // option token does not.
        Assert.True(hasConditionalInfoToken("{skill_1.power}"));
        Assert.False(hasConditionalInfoToken("{option_1.statVal}"));
        // Agrees with the split above, where the hp text was the one put in parentheses.
        Assert.True(needParentheses(StatusItem.hp));
        // Empty entries are skipped before joining; otherwise two spaces would stand between (b)
        // and c.
        Assert.Equal("(b) c", joinSuffixTexts(["(b)", string.Empty, "c"]));
        Assert.Equal("a (b)", cleanJoin(texts, suffixTexts));
        // Missing stat data counts as zero, as does missing option data in the next check, so
        // neither lookup throws on null.
        Assert.Equal(0m, getStat(null, StatusItem.hp));
        Assert.Equal(0m, optionValue(null, 3));
        // Pinned by name only: the text of a gear's info format comes from the localization tables.
        _ = gearInfoFormat;
    }

    /// <summary>
    /// Covers members of several unrelated classes. Instance members are reached through lambdas
    /// that take the object as an argument; unlike a method group, such a call would still compile
    /// if the method gained an optional parameter.
    /// </summary>
    [Fact]
    public void The_settings_intent_pool_request_and_image_classes_keep_their_members()
    {
        Func<string> settingsMailBody = tovask.SettingPopup.BuildContactMailBody;
        Func<string?, string> settingsSafeMailText = tovask.SettingPopup.GetSafeMailText;
        Action<List<string>?, decimal, int> addValueTexts = DefaultIntentFormatter.AddValueTexts;
        Func<PoolType, string, SpawnLockKey> spawnLockKey = GetSpawnLockKey;
        Func<InMemoryActionPlanRepository<EnemyIntent>, IReadOnlyList<IActionIntent>> intents = plan => plan.GetIntents();

        var body = settingsMailBody();
        // The comparison is ordinal and includes the CR LF line ends, so changing the line breaks
        // of the mail body fails it too.
        Assert.StartsWith("문의 내용을 입력해주세요.\r\n[문의 내용]\r\n", body, StringComparison.Ordinal);
        Assert.DoesNotContain("{", body, StringComparison.Ordinal); // every placeholder filled
        // Empty text is replaced by a dash, so the mail line does not end in a blank.
        Assert.Equal("-", settingsSafeMailText(string.Empty));
        Assert.Equal("id", settingsSafeMailText("id"));
        var values = new List<string>();
        // The last argument repeats the value: 40 with 3 adds three entries. A count of 0 still
        // adds one, and 7.9 loses its fraction to become 7. A value of 0 adds nothing even with a
        // count of 2, and a null list is accepted without an exception.
        addValueTexts(values, 40m, 3);
        addValueTexts(values, 7.9m, 0);
        addValueTexts(values, 0m, 2);
        addValueTexts(null, 5m, 1);
        Assert.Equal(["40", "40", "40", "7"], values);
        var key = spawnLockKey(PoolType.Stage, "CharacterObject");
        Assert.Equal("Stage:CharacterObject", key.ToString());
        // The name is rebuilt from its characters to get another string instance, so equality has
        // to compare the text and not the reference. The next check shows that the pool type is
        // part of the key as well.
        Assert.Equal(key, spawnLockKey(PoolType.Stage, new string("CharacterObject".ToCharArray())));
        Assert.NotEqual(key, spawnLockKey(PoolType.UI, "CharacterObject"));
        // A plan with nothing in it gives an empty list; null would fail this check.
        Assert.Empty(intents(new InMemoryActionPlanRepository<EnemyIntent>()));

        // Pinned by name only: the in-flight counts of the two request layers, the image loader's picture size, and
        // the buff stack's inactive units (played in BuffStackTests).
        IReadOnlyDictionary<string, int> callablesInFlight = FirebaseAPI.API_POST_COUNT_DICTIONARY;
        // The two dictionaries are read while the test runs, whereas the lambdas below are
        // compiled but not called.
        IReadOnlyDictionary<string, int> postsInFlight = WebRequestAPI.API_POST_COUNT_DICTIONARY;
        Func<int> imageSize = () => ImageLoader.IMAGE_WIDTH + ImageLoader.IMAGE_HEIGHT;
        Func<BuffStack, List<BuffUnit>?> disableList = stack => stack.GetDisableList();
        Func<BuffStack, List<BuffUnit>, List<BuffUnit>?> disableListInto = (stack, into) => stack.GetDisableList(into);
    }

    /// <summary>
    /// Follows a target's id through its life: empty when new, set by hand, kept when a position is
    /// given and cleared when targeting ends.
    /// </summary>
    [Fact]
    public void The_battle_object_target_and_reel_keep_their_ids_and_loop_start()
    {
        Func<TargetingInfo, StageObjectGuid> targetGuid = t => t.mTargetGuid;
        var target = new TargetingInfo();
        Assert.True(targetGuid(target).IsEmpty);
        // An empty id prints as empty text, not as a zero.
        Assert.Equal(string.Empty, targetGuid(target).ToString());

        var shown = StageObjectGuid.Next();
        var later = StageObjectGuid.Next();
        Assert.NotEqual(shown, later);
        // The conversion to string gives the serial number in culture-free digits, so the text of
        // an id does not vary with the machine's language.
        Assert.Equal(shown.Serial.ToString(System.Globalization.CultureInfo.InvariantCulture), (string)shown);
        target.mTargetGuid = shown;
        target.TargetOn(new Vector3(1, 2, 3)); // a position keeps the id aimed at
        Assert.Equal(shown, targetGuid(target));
        // Turning the target off clears the id, so a later comparison cannot match the object
        // aimed at before.
        target.TargetOff();
        Assert.True(targetGuid(target).IsEmpty);

        // Pinned by name only: a stage object's id of its show (compared with the target's in BattleUnitFlowTests) and
        // the reel's loop start (played in SlotReelLoopStartTests).
        Func<StageObject, StageObjectGuid> guid = o => o.GUID;
        Func<SlotReel, float, CancellationToken, ValueTask> loopStart = (reel, delay, ct) => reel.PlayLoopAnimationAsync(delay, ct);
    }
}
