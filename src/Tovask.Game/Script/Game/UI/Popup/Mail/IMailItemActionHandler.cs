namespace tovask;

/// <summary>What a mail row asks of the popup that owns it.</summary>
public interface IMailItemActionHandler
{
    void OnMailReadRequested(MailInfo mail);

    void OnMailReceiveRequested(MailInfo mail);

    void OnMailConfirmRequested(MailInfo mail);
}
