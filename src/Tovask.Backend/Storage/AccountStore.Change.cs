using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace tovask.Backend.Storage;

// Changes of an account document, and the document the store keeps between them.
public sealed partial class AccountStore
{
    /// <summary>
    /// Applies changed data to the player's document in one transaction (<see cref="DocumentMerge"/>) and returns the
    /// new document.
    /// </summary>
    public JObject Apply(string environment, string userId, JObject changed, bool replace, DocumentSchema schema) =>
        Apply(environment, userId, changed, replace, schema, null);

    /// <summary>
    /// As <see cref="Apply(string, string, JObject, bool, DocumentSchema)"/>, writing <paramref name="receipt"/> (when
    /// given) in the same transaction: the document change and the receipt record are committed together or not at all.
    /// </summary>
    public JObject Apply(string environment, string userId, JObject changed, bool replace, DocumentSchema schema, ReceiptRecord? receipt) =>
        Apply(environment, userId, changed, replace, schema, receipt, null, null);

    /// <summary>
    /// As <see cref="Apply(string, string, JObject, bool, DocumentSchema, ReceiptRecord?)"/>, merging into
    /// <paramref name="reading"/> (the document the caller read with <see cref="Read"/>, handed over whole: the merge
    /// changes it) while the stored text is still the one it was read from, so the document is not parsed again; and
    /// running <paramref name="alongside"/> after the merge, before the commit: every write of this store it makes (a
    /// document of <see cref="Documents"/>) is part of the same transaction, so the change and its follow-ups land
    /// together, durable with one commit, or not at all. A write that opens a transaction of its own cannot be made
    /// there (it throws, and nothing of the change is stored).
    /// </summary>
    public JObject Apply(string environment, string userId, JObject changed, bool replace, DocumentSchema schema, ReceiptRecord? receipt,
        AccountReading? reading, Action? alongside)
    {
        var (document, kept) = Change(environment, userId, changed, replace, schema, receipt, reading, alongside);

        // A document read for this call alone goes to the caller as it is; the store's kept one is copied.
        return kept ? (JObject)document.DeepClone() : document;
    }

    /// <summary>
    /// As <see cref="Apply(string, string, JObject, bool, DocumentSchema, ReceiptRecord?, AccountReading?, Action?)"/>
    /// without a reading of the caller's, for a caller that needs no copy of the new document (the local server's
    /// answers): the change merges into the document the store keeps.
    /// </summary>
    internal void ApplyAnswer(string environment, string userId, JObject changed, bool replace, DocumentSchema schema, ReceiptRecord? receipt,
        Action? alongside) =>
        Change(environment, userId, changed, replace, schema, receipt, null, alongside);

    // The change of Apply in one transaction. Answers the new document and whether it is the store's kept one.
    private (JObject Document, bool Kept) Change(string environment, string userId, JObject changed, bool replace, DocumentSchema schema,
        ReceiptRecord? receipt, AccountReading? reading, Action? alongside)
    {
        ArgumentNullException.ThrowIfNull(changed);
        ArgumentNullException.ThrowIfNull(schema);
        using var transaction = _connection.BeginTransaction();
        _change = transaction;
        var committed = false;
        try
        {
            var text = ReadText(environment, userId);

            // The caller's reading stands for the stored document only while nothing was written over it since; without
            // one, the change merges into the store's kept document (or the text parsed now), which it keeps after.
            var fromReading = reading != null && string.Equals(reading.Environment, environment, StringComparison.Ordinal) &&
                              string.Equals(reading.UserId, userId, StringComparison.Ordinal) &&
                              string.Equals(reading.Text, text, StringComparison.Ordinal);
            var document = fromReading ? reading!.Document : Kept(environment, userId, text);
            if (!fromReading)
            {
                // The kept document must be what parsing its stored text gives, so the changed data goes in as parsed
                // from its own text: a value the text reads back otherwise (a date written as a string) reads the same
                // from the kept document as from the store.
                changed = ParseChanged(changed, schema);
            }

            var newText = text;
            if (DocumentMerge.Apply(document, changed, replace, schema))
            {
                newText = Write(transaction, environment, userId, document);
            }

            if (receipt != null)
            {
                Receipts.Write(receipt, transaction);
            }

            alongside?.Invoke();
            transaction.Commit();
            committed = true;
            _kept = fromReading ? null : new KeptDocument(environment, userId, newText, document);
            return (document, !fromReading);
        }
        finally
        {
            _change = null;
            if (!committed)
            {
                // The kept document may hold part of a change that was rolled back.
                _kept = null;
            }
        }
    }

    private string? ReadText(string environment, string userId)
    {
        using var command = Command("SELECT document FROM accounts WHERE env = $env AND user_id = $user");
        Bind(command, environment, userId);
        return command.ExecuteScalar() as string;
    }

    // The kept document when it was kept for this stored text, else the text parsed now and kept from here on. Only this
    // store changes the kept document, and only inside a change (Change), which drops it unless the change is committed.
    private JObject Kept(string environment, string userId, string? text)
    {
        if (_kept is { } kept && string.Equals(kept.Environment, environment, StringComparison.Ordinal) &&
            string.Equals(kept.UserId, userId, StringComparison.Ordinal) && string.Equals(kept.Text, text, StringComparison.Ordinal))
        {
            return kept.Document;
        }

        var document = Parse(text);
        _kept = new KeptDocument(environment, userId, text, document);
        return document;
    }

    // The members of the changed data that the document holds, as parsing their text gives them.
    private static JObject ParseChanged(JObject changed, DocumentSchema schema)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None })
        {
            writer.WriteStartObject();
            foreach (var property in changed.Properties())
            {
                if (schema.Contains(property.Name))
                {
                    property.WriteTo(writer);
                }
            }

            writer.WriteEndObject();
        }

        return Parse(text.ToString());
    }

    // The document last read or written, as parsing its stored text gives it (empty for a player without one).
    private sealed record KeptDocument(string Environment, string UserId, string? Text, JObject Document);
}
