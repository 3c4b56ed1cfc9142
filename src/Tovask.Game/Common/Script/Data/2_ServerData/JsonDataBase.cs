using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace tovask;

/// <summary>
/// Base of every JSON-backed record: replaces (<see cref="ImportJson"/>), merges (<see cref="UpdateJson"/>), exports
/// (<see cref="ExportJson"/>) and copies (<see cref="AssignFrom"/>) its content from its declared members.
/// <para>
/// Members take part by the library's rules: public fields and public properties, plus members of any visibility
/// marked with <see cref="JsonPropertyAttribute"/> (whose non-empty name is the JSON name); <see cref="JsonIgnoreAttribute"/>
/// keeps a member out of JSON altogether. Import first runs the collection pass, which fills list and dictionary
/// members (replacing or merging their entries) and takes those members out of the given JSON object, then the field
/// pass, in which the model serializer populates the remaining members; JSON nulls never change a member.
/// </para>
/// <para>
/// Threads: an instance is used by one thread at a time (normally the main thread; table and save parsing may run on a
/// worker). The member-table cache and the serializer are shared and safe for concurrent use.
/// </para>
/// <para>
/// Kept whole: import, merge, export and copy work from the same cached member tables and the same collection pass, so
/// that the four agree on which members take part.
/// </para>
/// </summary>
public abstract class JsonDataBase : ListDataBase
{
    /// <summary>The model serializer: the two model converters, nulls ignored, everything else at the library default.</summary>
    public static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        Converters = { new ZMJsonDataConverter(), new DateTimeConverter() },
        NullValueHandling = NullValueHandling.Ignore,
    });

    private static readonly ConcurrentDictionary<Type, MemberAdapter[]> s_memberCache = new();

    protected JsonDataBase()
    {
    }

    /// <summary>Constructs the model and imports <paramref name="data"/> with the most derived <see cref="ImportJson"/>.</summary>
    protected JsonDataBase(JObject? data)
    {
        // The most derived import is wanted here: derived field initialisers have already run.
#pragma warning disable CA2214
        ImportJson(data);
#pragma warning restore CA2214
    }

    /// <summary>The export as compact JSON text.</summary>
    public override string ToString() => ExportJson().ToString(Formatting.None);

    /// <summary>Replaces the content from <paramref name="data"/>; false (and no change) without data.</summary>
    public virtual bool ImportJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        ReplaceCollections(data);
        DeserializeFields(data);
        return true;
    }

    /// <summary>Merges <paramref name="data"/> into the content; false (and no change) without data.</summary>
    public virtual bool UpdateJson(JObject? data)
    {
        if (data == null)
        {
            return false;
        }

        UpdateCollections(data);
        DeserializeFields(data);
        return true;
    }

    /// <summary>The field pass: the model serializer populates this model from what the collection pass left.</summary>
    public virtual void DeserializeFields(JObject data) => Populate(data, this);

    public virtual void ReplaceCollections(JObject data) => CollectionPass(data, replace: true);

    public virtual void UpdateCollections(JObject data) => CollectionPass(data, replace: false);

    public virtual void HandleListReplace(Type listType, IList list, JArray? arrayData)
    {
        if (arrayData == null)
        {
            return;
        }

        var elementType = ListElementType(listType);
        list.Clear();
        foreach (var element in arrayData)
        {
            list.Add(NewElement(element, elementType));
        }
    }

    public virtual void HandleDictionaryReplace(Type dictType, IDictionary dict, JObject? dictData)
    {
        FillDictionary(dictType, dict, dictData, replace: true);
    }

    public virtual void HandleListUpdate(Type listType, IList list, JArray? arrayData)
    {
        if (arrayData == null)
        {
            return;
        }

        var elementType = ListElementType(listType);
        foreach (var element in arrayData)
        {
            if (element is JObject obj && IsModel(elementType))
            {
                var candidate = (JsonDataBase)CreateInstance(elementType);
                InvokeImportJson(candidate, obj);
                JsonDataBase? match = null;
                foreach (var item in list)
                {
                    if (item is JsonDataBase model && model.CompareModel(candidate))
                    {
                        match = model;
                        break;
                    }
                }

                if (match != null)
                {
                    // The element object has lost its collections to the candidate's import, so the matched item's
                    // nested lists and dictionaries stay as they were.
                    InvokeUpdateJson(match, obj);
                }
                else
                {
                    list.Add(candidate);
                }
            }
            else
            {
                list.Add(ConvertValue(element, elementType));
            }
        }
    }

    public virtual void HandleDictionaryUpdate(Type dictType, IDictionary dict, JObject? dictData)
    {
        FillDictionary(dictType, dict, dictData, replace: false);
    }

    /// <summary>The model written by the export rules: every exported member, nulls included, dates as ISO 8601.</summary>
    public virtual JObject ExportJson() => JObject.FromObject(this, Serializer);

    /// <summary>Writes what <see cref="ExportJson"/> gives, the same tokens; a model with many records overrides it to
    /// write them without building their document first (the repository's save writes every block).</summary>
    public virtual void WriteExportJson(JsonWriter writer) => ExportJson().WriteTo(writer);

    /// <summary>Whether <paramref name="other"/> stands for the same record; the base compares identity.</summary>
    public virtual bool CompareModel(JsonDataBase? other) => ReferenceEquals(this, other);

    /// <summary>Imports the export of <paramref name="other"/> into this model.</summary>
    public virtual void AssignFrom(JsonDataBase other)
    {
        ArgumentNullException.ThrowIfNull(other);
        ImportJson(other.ExportJson());
    }

    /// <summary>Runs the model's own import, or lets the model serializer populate a plain object.</summary>
    public static void InvokeImportJson(object? instance, JObject? data) => Invoke(instance, data, merge: false);

    /// <summary>Runs the model's own merge, or lets the model serializer populate a plain object.</summary>
    public static void InvokeUpdateJson(object? instance, JObject? data) => Invoke(instance, data, merge: true);

    /// <summary>The member table of this model's concrete class, built once per class.</summary>
    public MemberAdapter[] GetMembersCached() => s_memberCache.GetOrAdd(GetType(), GetReadableWritableMembers);

    /// <summary>A new empty collection of <paramref name="t"/> (a list or dictionary for interface types).</summary>
    public static object CreateCollectionInstance(Type t)
    {
        if (!t.IsInterface && !t.IsAbstract)
        {
            return CreateInstance(t);
        }

        var dictionary = FindGeneric(t, typeof(IDictionary<,>));
        if (dictionary != null)
        {
            return CreateInstance(typeof(Dictionary<,>).MakeGenericType(dictionary.GetGenericArguments()));
        }

        var list = FindGeneric(t, typeof(IList<>)) ?? FindGeneric(t, typeof(ICollection<>)) ?? FindGeneric(t, typeof(IEnumerable<>));
        if (list != null)
        {
            return CreateInstance(typeof(List<>).MakeGenericType(list.GetGenericArguments()));
        }

        return typeof(IDictionary).IsAssignableFrom(t) ? new Hashtable() : new ArrayList();
    }

    /// <summary>The value of member <paramref name="name"/>: exact name first, else the first case-insensitive match.</summary>
    public static bool TryGetToken(JObject data, string name, out JToken? token)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.TryGetValue(name, out var exact))
        {
            token = exact;
            return true;
        }

        foreach (var property in data.Properties())
        {
            if (string.Equals(property.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                token = property.Value;
                return true;
            }
        }

        token = null;
        return false;
    }

    internal static object CreateInstance(Type t) =>
        Activator.CreateInstance(t, nonPublic: true)
        ?? throw new InvalidOperationException("Cannot create an instance of " + t.FullName + ".");

    private static void Invoke(object? instance, JObject? data, bool merge)
    {
        if (instance == null || data == null)
        {
            return;
        }

        if (instance is not JsonDataBase model)
        {
            Populate(data, instance);
        }
        else if (merge)
        {
            model.UpdateJson(data);
        }
        else
        {
            model.ImportJson(data);
        }
    }

    private static bool IsModel(Type t) => typeof(JsonDataBase).IsAssignableFrom(t);

    private static bool IsList(Type t) => t != typeof(string) && !t.IsArray && (typeof(IList).IsAssignableFrom(t) || (t.IsInterface && FindGeneric(t, typeof(IList<>)) != null));

    private static bool IsDictionary(Type t) => typeof(IDictionary).IsAssignableFrom(t) || (t.IsInterface && FindGeneric(t, typeof(IDictionary<,>)) != null);

    private static Type? FindGeneric(Type t, Type definition)
    {
        if (t.IsGenericType && t.GetGenericTypeDefinition() == definition)
        {
            return t;
        }

        return t.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == definition);
    }

    private static Type ListElementType(Type listType) => FindGeneric(listType, typeof(IList<>))?.GetGenericArguments()[0] ?? typeof(object);

    private static void Populate(JToken data, object target)
    {
        using var reader = (data is JObject obj ? KnownMembersOnly(obj, target.GetType()) : data).CreateReader();
        Serializer.Populate(reader, target);
    }

    /// <summary>
    /// The members of <paramref name="data"/> the model serializer can populate on <paramref name="type"/>: a member
    /// the type does not name holding an array or object is left out (the serializer would walk all of it only to
    /// skip it; a container's block often arrives as the whole account document). The given object when none is left
    /// out, else a copy of the kept members in their order. What the population does is the same either way: a
    /// member the type does not name is skipped when the type has no extension data and missing members are not
    /// refused; metadata names ("$id" ...) keep the object as it is.
    /// </summary>
    private static JObject KnownMembersOnly(JObject data, Type type)
    {
        if (Serializer.MissingMemberHandling != MissingMemberHandling.Ignore ||
            Serializer.ContractResolver.ResolveContract(type) is not JsonObjectContract { ExtensionDataSetter: null, MissingMemberHandling: null or MissingMemberHandling.Ignore } contract)
        {
            return data;
        }

        var unknown = 0;
        for (var property = data.First as JProperty; property != null; property = property.Next as JProperty)
        {
            if (property.Name.StartsWith('$'))
            {
                return data;
            }

            if (property.Value is JContainer { HasValues: true } && contract.Properties.GetClosestMatchProperty(property.Name) == null)
            {
                unknown++;
            }
        }

        if (unknown == 0)
        {
            return data;
        }

        var known = new JObject();
        foreach (var property in data.Properties())
        {
            if (property.Value is not JContainer { HasValues: true } || contract.Properties.GetClosestMatchProperty(property.Name) != null)
            {
                known.Add(new JProperty(property.Name, property.Value));
            }
        }

        return known;
    }

    /// <summary>A new list element or dictionary value from <paramref name="token"/>.</summary>
    private static object? NewElement(JToken token, Type type)
    {
        if (token is JObject obj && IsModel(type))
        {
            var instance = CreateInstance(type);
            InvokeImportJson(instance, obj);
            return instance;
        }

        return ConvertValue(token, type);
    }

    /// <summary>
    /// Converts a JSON value to <paramref name="type"/> with the model serializer: objects and arrays populate a new
    /// instance, numbers, texts, truth values and dates convert by the library's standard conversions.
    /// </summary>
    private static object? ConvertValue(JToken token, Type type)
    {
        if (token.Type == JTokenType.Null && type.IsValueType && System.Nullable.GetUnderlyingType(type) == null)
        {
            throw new JsonSerializationException("A JSON null cannot be stored as " + type.FullName + ".");
        }

        return token.ToObject(type, Serializer);
    }

    private static object ConvertKey(string name, Type keyType)
    {
        if (keyType == typeof(string) || keyType == typeof(object))
        {
            return name;
        }

        var underlying = System.Nullable.GetUnderlyingType(keyType) ?? keyType;
        if (underlying.IsEnum)
        {
            return Enum.Parse(underlying, name, ignoreCase: true);
        }

        return Convert.ChangeType(name, underlying, CultureInfo.InvariantCulture);
    }

    private static string KeyText(object key) => Convert.ToString(key, CultureInfo.InvariantCulture) ?? string.Empty;

    private void FillDictionary(Type dictType, IDictionary dict, JObject? dictData, bool replace)
    {
        if (dictData == null)
        {
            return;
        }

        var arguments = FindGeneric(dictType, typeof(IDictionary<,>))?.GetGenericArguments();
        var keyType = arguments?[0] ?? typeof(object);
        var valueType = arguments?[1] ?? typeof(object);

        var stale = new List<object>();
        if (replace)
        {
            foreach (var key in dict.Keys)
            {
                if (!dictData.ContainsKey(KeyText(key)))
                {
                    stale.Add(key);
                }
            }
        }

        foreach (var property in dictData.Properties())
        {
            var key = ConvertKey(property.Name, keyType);
            var value = property.Value;
            if (value.Type == JTokenType.Null)
            {
                // A null never changes an entry.
                continue;
            }

            if (dict.Contains(key))
            {
                var stored = dict[key];
                if (stored is JsonDataBase model && value is JObject obj)
                {
                    Invoke(model, obj, merge: !replace);
                }
                else if (stored != null && value is JContainer && !stored.GetType().IsValueType && stored is not string)
                {
                    // A replace gives a stored list exactly the array's elements; population alone would append.
                    if (replace && stored is IList storedList && value is JArray)
                    {
                        storedList.Clear();
                    }

                    Populate(value, stored);
                }
                else
                {
                    dict[key] = ConvertValue(value, valueType);
                }
            }
            else
            {
                dict[key] = NewElement(value, valueType);
            }
        }

        foreach (var key in stale)
        {
            dict.Remove(key);
        }
    }

    private void CollectionPass(JObject data, bool replace)
    {
        foreach (var member in GetMembersCached())
        {
            if (!TryGetToken(data, member.JsonName, out var token) || token == null)
            {
                continue;
            }

            var isList = IsList(member.MemberType);
            var isDictionary = !isList && IsDictionary(member.MemberType);
            if (!isList && !isDictionary)
            {
                continue;
            }

            var current = member.Get(this);
            if (current == null)
            {
                current = CreateCollectionInstance(member.MemberType);
                member.Set(this, current);
            }

            if (isList && token is JArray array)
            {
                if (replace)
                {
                    HandleListReplace(member.MemberType, (IList)current, array);
                }
                else
                {
                    HandleListUpdate(member.MemberType, (IList)current, array);
                }

                token.Parent?.Remove();
            }
            else if (isDictionary && token is JObject obj)
            {
                if (replace)
                {
                    HandleDictionaryReplace(member.MemberType, (IDictionary)current, obj);
                }
                else
                {
                    HandleDictionaryUpdate(member.MemberType, (IDictionary)current, obj);
                }

                token.Parent?.Remove();
            }
        }
    }

    private static MemberAdapter[] GetReadableWritableMembers(Type type)
    {
        var result = new List<MemberAdapter>();
        const BindingFlags instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var property in type.GetProperties(instance))
        {
            var getter = property.GetMethod;
            var setter = property.SetMethod;
            if (getter == null || setter == null || !(getter.IsPublic || setter.IsPublic))
            {
                continue;
            }

            if (property.GetIndexParameters().Length > 0 || property.IsDefined(typeof(JsonIgnoreAttribute), true))
            {
                continue;
            }

            result.Add(new MemberAdapter(JsonNameOf(property), property.PropertyType, property.GetValue, property.SetValue));
        }

        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (field.IsDefined(typeof(JsonIgnoreAttribute), true))
            {
                continue;
            }

            result.Add(new MemberAdapter(JsonNameOf(field), field.FieldType, field.GetValue, field.SetValue));
        }

        return result.ToArray();
    }

    private static string JsonNameOf(MemberInfo member)
    {
        var marker = member.GetCustomAttribute<JsonPropertyAttribute>(true);
        return string.IsNullOrEmpty(marker?.PropertyName) ? member.Name : marker.PropertyName;
    }
}
