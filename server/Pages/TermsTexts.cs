/*
 * Holds the fixed wording of the two pages in eleven languages and picks the pair for the one
 * requested. For matches the language name exactly, case included, and returns the HTML tag
 * together with both arrays, so that tag and text stay in step. Null, "English" and unknown names
 * all reach the default arm. The arrays are created once, when the type is initialised, and each
 * call hands out the same instances, so a caller that wrote to an element would change the page
 * for later callers. Terms arrays have six elements and privacy arrays five, with the same subject
 * at the same index in each language.
 */
namespace Brantoleum.RankServer.Pages;

/// <summary>The texts of the terms and privacy pages, per language: the first line is the title, the rest are paragraphs.</summary>
internal static class TermsTexts
{
    /// <summary>The page language (an HTML language tag) and both texts for the English language name <paramref name="language"/>.</summary>
    public static (string Lang, string[] Service, string[] Privacy) For(string? language) => language switch
    {
        "Korean" => ("ko", Ko, KoPp),
        "Japanese" => ("ja", Ja, JaPp),
        "ChineseSimplified" or "Chinese" => ("zh-Hans", Cn, CnPp),
        "ChineseTraditional" => ("zh-Hant", Tw, TwPp),
        "Russian" => ("ru", Ru, RuPp),
        "Spanish" => ("es", Es, EsPp),
        "French" => ("fr", Fr, FrPp),
        "Turkish" => ("tr", Tr, TrPp),
        "German" => ("de", De, DePp),
        "Indonesian" => ("id", Id, IdPp),
        _ => ("en", En, EnPp),
    };

    /// <summary>
    /// Also the fallback: "korean" in lower case matches no arm and ends here. After the title come
    /// acceptance, conduct, ranking names, warranty with resets, and changes, so index 3 is the
    /// name rule in every translation.
    /// </summary>
    private static readonly string[] En =
    [
        "Terms of Service",
        "Brantoleum is a puzzle game offered free of charge by its developers. By playing it you accept these terms.",
        "You may play the game for your own enjoyment. Do not attack, overload or try to break into the ranking server, and do not use it to harass other players.",
        "Ranking names must not be offensive, pretend to be someone else or contain personal data. Names that break this rule may be changed or removed.",
        "The game is provided as it is, without any warranty. Scores, ranks and progress may be reset if they were gained by cheating or if the service changes.",
        "These terms may change with new versions of the game; the text shown here applies.",
    ];

    /// <summary>
    /// The order is local storage, data sent, adverts and tracking, then removal. Index 2 spells
    /// out what leaves the computer, so a change to what the game sends makes that paragraph
    /// outdated in all eleven languages, not just here.
    /// </summary>
    private static readonly string[] EnPp =
    [
        "Privacy Policy",
        "Brantoleum keeps your progress (scores, best cubes, stages, items and settings) in a file on your own computer.",
        "For the online ranking the game sends the ranking name you choose, your scores and a random account number to the ranking server. Nothing else about you is sent: no e-mail address, no contacts, no location.",
        "The game shows no third-party adverts and uses no tracking; its own event notes stay on your computer.",
        "To remove your data, delete the game's data folder. To remove your ranking entry, contact whoever runs the ranking server you play on.",
    ];

    /// <summary>
    /// The particle 은 is attached directly to the game's name because the name ends in a consonant
    /// sound. A name ending in a vowel would need 는 instead, so a plain search and replace of the
    /// name can break the grammar.
    /// </summary>
    private static readonly string[] Ko =
    [
        "서비스 이용약관",
        "Brantoleum은 개발자가 무료로 제공하는 퍼즐 게임입니다. 게임을 플레이하면 이 약관에 동의하는 것으로 봅니다.",
        "게임은 개인적인 즐거움을 위해 자유롭게 플레이할 수 있습니다. 랭킹 서버를 공격하거나 과부하를 일으키거나 침입하려 해서는 안 되며, 다른 플레이어를 괴롭히는 데 사용해서도 안 됩니다.",
        "랭킹 이름은 불쾌감을 주거나 다른 사람을 사칭하거나 개인정보를 담아서는 안 됩니다. 이를 어긴 이름은 변경되거나 삭제될 수 있습니다.",
        "게임은 어떠한 보증도 없이 있는 그대로 제공됩니다. 부정한 방법으로 얻은 점수, 순위, 진행 상황이나 서비스가 바뀌는 경우 이는 초기화될 수 있습니다.",
        "이 약관은 새 버전의 게임과 함께 바뀔 수 있으며, 여기에 표시된 내용이 적용됩니다.",
    ];

    /// <summary>
    /// The list of things not sent is a sentence of its own but stays inside the string at index 2.
    /// Splitting it off would make a new paragraph and move the removal text from index 4 to 5, out
    /// of line with the other languages.
    /// </summary>
    private static readonly string[] KoPp =
    [
        "개인정보 처리방침",
        "Brantoleum은 진행 상황(점수, 최고 큐브, 스테이지, 아이템, 설정)을 여러분의 컴퓨터에 있는 파일에 저장합니다.",
        "온라인 랭킹을 위해 게임은 여러분이 고른 랭킹 이름, 점수, 임의의 계정 번호를 랭킹 서버로 보냅니다. 그 밖의 정보는 보내지 않습니다. 이메일 주소, 연락처, 위치 정보는 보내지 않습니다.",
        "게임은 외부 광고를 보여 주지 않으며 추적 기능을 사용하지 않습니다. 게임의 이벤트 기록은 여러분의 컴퓨터에만 남습니다.",
        "데이터를 지우려면 게임의 데이터 폴더를 삭제하세요. 랭킹 기록을 지우려면 플레이하는 랭킹 서버의 운영자에게 문의하세요.",
    ];

    /// <summary>
    /// Japanese shares many Han code points with Chinese, and browsers choose the regional glyph
    /// shapes by the page language. The text therefore relies on being returned with "ja"; under a
    /// Chinese tag some characters could be drawn in the wrong form.
    /// </summary>
    private static readonly string[] Ja =
    [
        "利用規約",
        "Brantoleumは開発者が無料で提供するパズルゲームです。プレイすることで、この規約に同意したものとみなされます。",
        "ゲームはご自身の楽しみのために自由にプレイできます。ランキングサーバーを攻撃したり、過負荷をかけたり、侵入を試みたりしないでください。また、他のプレイヤーへの嫌がらせに使わないでください。",
        "ランキング名には、不快な言葉、他人へのなりすまし、個人情報を含めないでください。これに反する名前は変更または削除されることがあります。",
        "ゲームは現状のまま提供され、いかなる保証もありません。不正に得たスコア、順位、進行状況は、またはサービスの変更に伴い、リセットされることがあります。",
        "この規約はゲームの新しいバージョンとともに変わることがあります。ここに表示されている内容が適用されます。",
    ];

    /// <summary>
    /// The list of saved data stands in ASCII parentheses with full-width commas inside, while both
    /// Chinese versions use full-width parentheses. A search for "(" across the translations finds
    /// this list but misses theirs.
    /// </summary>
    private static readonly string[] JaPp =
    [
        "プライバシーポリシー",
        "Brantoleumは進行状況(スコア、最高のキューブ、ステージ、アイテム、設定)をお使いのコンピューター上のファイルに保存します。",
        "オンラインランキングのため、ゲームはあなたが選んだランキング名、スコア、ランダムなアカウント番号をランキングサーバーに送信します。それ以外の情報は送信しません。メールアドレス、連絡先、位置情報は送信しません。",
        "ゲームは第三者の広告を表示せず、トラッキングも行いません。ゲームのイベント記録はお使いのコンピューターにのみ残ります。",
        "データを消すには、ゲームのデータフォルダーを削除してください。ランキングの記録を消すには、プレイしているランキングサーバーの運営者にお問い合わせください。",
    ];

    /// <summary>
    /// Two names lead here, "ChineseSimplified" and plain "Chinese", so a caller that does not tell
    /// the scripts apart gets this text. The tag "zh-Hans" names the script rather than a country.
    /// </summary>
    private static readonly string[] Cn =
    [
        "服务条款",
        "Brantoleum 是开发者免费提供的一款益智游戏。玩这款游戏即表示你接受本条款。",
        "你可以为了自己的乐趣自由地玩这款游戏。请勿攻击排行榜服务器、使其过载或试图入侵，也不要利用它骚扰其他玩家。",
        "排行榜名称不得含有冒犯性内容、冒充他人或包含个人信息。违反此规则的名称可能会被修改或删除。",
        "游戏按现状提供，不作任何保证。通过作弊获得的分数、排名和进度，或在服务变更时，可能会被重置。",
        "本条款可能随游戏的新版本而变更；以此处显示的内容为准。",
    ];

    /// <summary>
    /// Selected by the same arm as the simplified terms, so "Chinese" and "ChineseSimplified"
    /// cannot end up with terms in one script and a privacy text in the other.
    /// </summary>
    private static readonly string[] CnPp =
    [
        "隐私政策",
        "Brantoleum 将你的进度（分数、最佳方块、关卡、道具和设置）保存在你自己电脑上的一个文件中。",
        "为了在线排行榜，游戏会把你选择的排行榜名称、你的分数和一个随机账号编号发送到排行榜服务器。除此之外不会发送任何关于你的信息：不发送电子邮件地址、联系人或位置。",
        "游戏不显示第三方广告，也不进行任何跟踪；游戏自己的事件记录只保存在你的电脑上。",
        "如需删除你的数据，请删除游戏的数据文件夹。如需删除你的排行榜记录，请联系你所使用的排行榜服务器的运营者。",
    ];

    /// <summary>
    /// Worded separately, not converted character by character from the simplified text: server is
    /// 伺服器 here and 服务器 there. An edit to the simplified terms has to be rewritten here, as a
    /// script conversion would leave the wrong vocabulary.
    /// </summary>
    private static readonly string[] Tw =
    [
        "服務條款",
        "Brantoleum 是開發者免費提供的一款益智遊戲。遊玩本遊戲即表示你接受本條款。",
        "你可以為了自己的樂趣自由地遊玩本遊戲。請勿攻擊排行榜伺服器、使其過載或試圖入侵，也不要利用它騷擾其他玩家。",
        "排行榜名稱不得含有冒犯性內容、冒充他人或包含個人資料。違反此規則的名稱可能會被修改或刪除。",
        "遊戲依現狀提供，不作任何保證。以作弊取得的分數、排名和進度，或在服務變更時，可能會被重設。",
        "本條款可能隨遊戲的新版本而變更；以此處顯示的內容為準。",
    ];

    /// <summary>
    /// Here too the vocabulary differs from the simplified version, for example 檔案 against 文件 for a
    /// file. Only the exact name "ChineseTraditional" selects it; any other spelling falls through
    /// to English, not to simplified Chinese.
    /// </summary>
    private static readonly string[] TwPp =
    [
        "隱私權政策",
        "Brantoleum 會將你的進度（分數、最佳方塊、關卡、道具和設定）儲存在你自己電腦上的一個檔案中。",
        "為了線上排行榜，遊戲會把你選擇的排行榜名稱、你的分數和一個隨機帳號編號傳送到排行榜伺服器。除此之外不會傳送任何關於你的資料：不傳送電子郵件地址、聯絡人或位置。",
        "遊戲不顯示第三方廣告，也不進行任何追蹤；遊戲本身的事件紀錄只保存在你的電腦上。",
        "如需刪除你的資料，請刪除遊戲的資料夾。如需刪除你的排行榜紀錄，請聯絡你所使用的排行榜伺服器的營運者。",
    ];

    /// <summary>
    /// The quoted phrase «как есть» uses Russian guillemets, which are correct typography and also
    /// need no escaping. Straight double quotes inside these ordinary string literals would end the
    /// string unless written with a backslash.
    /// </summary>
    private static readonly string[] Ru =
    [
        "Условия использования",
        "Brantoleum — бесплатная игра-головоломка от её разработчиков. Играя в неё, вы принимаете эти условия.",
        "Вы можете играть в игру ради собственного удовольствия. Не атакуйте сервер рейтинга, не перегружайте его и не пытайтесь его взломать, а также не используйте его, чтобы досаждать другим игрокам.",
        "Имена в рейтинге не должны быть оскорбительными, выдавать себя за другого человека или содержать личные данные. Имена, нарушающие это правило, могут быть изменены или удалены.",
        "Игра предоставляется «как есть», без каких-либо гарантий. Очки, места в рейтинге и прогресс могут быть сброшены, если они получены нечестным путём или если сервис изменится.",
        "Эти условия могут меняться с новыми версиями игры; действует текст, показанный здесь.",
    ];

    /// <summary>
    /// Words such as учётной and ведёт are spelled with ё, which is a different code point from е.
    /// An ordinal search typed with е does not find them, which matters when looking for a phrase
    /// to update.
    /// </summary>
    private static readonly string[] RuPp =
    [
        "Политика конфиденциальности",
        "Brantoleum хранит ваш прогресс (очки, лучшие кубы, этапы, предметы и настройки) в файле на вашем компьютере.",
        "Для онлайн-рейтинга игра отправляет на сервер рейтинга выбранное вами имя, ваши очки и случайный номер учётной записи. Больше ничего о вас не отправляется: ни адрес электронной почты, ни контакты, ни местоположение.",
        "Игра не показывает сторонней рекламы и не ведёт слежку; её собственные записи о событиях остаются на вашем компьютере.",
        "Чтобы удалить свои данные, удалите папку данных игры. Чтобы удалить запись в рейтинге, обратитесь к тому, кто держит сервер рейтинга, на котором вы играете.",
    ];

    /// <summary>
    /// Addresses the reader informally, as tú (aceptas, puedes). The tag is "es" without a region,
    /// so this one text serves all Spanish readers, whichever country they are in.
    /// </summary>
    private static readonly string[] Es =
    [
        "Condiciones del servicio",
        "Brantoleum es un juego de puzles que sus desarrolladores ofrecen gratis. Al jugarlo, aceptas estas condiciones.",
        "Puedes jugar para tu propio disfrute. No ataques, sobrecargues ni intentes entrar sin permiso en el servidor de clasificación, y no lo uses para acosar a otros jugadores.",
        "Los nombres de la clasificación no deben ser ofensivos, suplantar a otra persona ni contener datos personales. Los nombres que incumplan esta norma pueden cambiarse o eliminarse.",
        "El juego se ofrece tal cual, sin ninguna garantía. Las puntuaciones, posiciones y progresos pueden reiniciarse si se obtuvieron con trampas o si el servicio cambia.",
        "Estas condiciones pueden cambiar con nuevas versiones del juego; se aplica el texto que se muestra aquí.",
    ];

    /// <summary>
    /// Keeps the informal address of the Spanish terms: tu progreso, elijas, juegas. The form sits
    /// in verbs and possessives alike, so a switch to usted means changing both arrays throughout,
    /// not just single words.
    /// </summary>
    private static readonly string[] EsPp =
    [
        "Política de privacidad",
        "Brantoleum guarda tu progreso (puntuaciones, mejores cubos, fases, objetos y ajustes) en un archivo de tu propio ordenador.",
        "Para la clasificación en línea, el juego envía al servidor de clasificación el nombre que elijas, tus puntuaciones y un número de cuenta aleatorio. No se envía nada más sobre ti: ni correo electrónico, ni contactos, ni ubicación.",
        "El juego no muestra anuncios de terceros ni realiza seguimiento; sus propios registros de eventos se quedan en tu ordenador.",
        "Para borrar tus datos, elimina la carpeta de datos del juego. Para borrar tu entrada en la clasificación, ponte en contacto con quien gestione el servidor de clasificación en el que juegas.",
    ];

    /// <summary>
    /// Apostrophes are the typographic ’ rather than the ASCII one, from the title onwards. An
    /// ordinal search for "d'utilisation" typed with a straight apostrophe therefore finds nothing.
    /// The reader is addressed formally, as vous.
    /// </summary>
    private static readonly string[] Fr =
    [
        "Conditions d’utilisation",
        "Brantoleum est un jeu de réflexion proposé gratuitement par ses développeurs. En y jouant, vous acceptez ces conditions.",
        "Vous pouvez jouer pour votre propre plaisir. N’attaquez pas le serveur de classement, ne le surchargez pas, n’essayez pas de vous y introduire et ne vous en servez pas pour harceler d’autres joueurs.",
        "Les noms du classement ne doivent pas être offensants, usurper l’identité d’une autre personne ni contenir de données personnelles. Les noms qui enfreignent cette règle peuvent être modifiés ou supprimés.",
        "Le jeu est fourni tel quel, sans aucune garantie. Les scores, les rangs et la progression peuvent être remis à zéro s’ils ont été obtenus en trichant ou si le service change.",
        "Ces conditions peuvent évoluer avec les nouvelles versions du jeu ; le texte affiché ici s’applique.",
    ];

    /// <summary>
    /// The space before a colon or semicolon, as in "envoyé : ni", is French typography and not a
    /// slip. A clean-up that strips spaces before punctuation would be right for the other
    /// languages but wrong here.
    /// </summary>
    private static readonly string[] FrPp =
    [
        "Politique de confidentialité",
        "Brantoleum conserve votre progression (scores, meilleurs cubes, niveaux, objets et réglages) dans un fichier sur votre propre ordinateur.",
        "Pour le classement en ligne, le jeu envoie au serveur de classement le nom que vous choisissez, vos scores et un numéro de compte aléatoire. Rien d’autre vous concernant n’est envoyé : ni adresse e-mail, ni contacts, ni position.",
        "Le jeu n’affiche aucune publicité de tiers et n’effectue aucun suivi ; ses propres notes d’événements restent sur votre ordinateur.",
        "Pour supprimer vos données, supprimez le dossier de données du jeu. Pour supprimer votre entrée du classement, contactez la personne qui gère le serveur de classement sur lequel vous jouez.",
    ];

    /// <summary>
    /// Turkish has a dotted and a dotless i, so upper case depends on the language: "Hizmet"
    /// becomes "HİZMET" under Turkish rules and "HIZMET" under invariant ones. A page that styles
    /// the title in capitals needs the "tr" tag for the right letter.
    /// </summary>
    private static readonly string[] Tr =
    [
        "Hizmet Koşulları",
        "Brantoleum, geliştiricilerinin ücretsiz sunduğu bir bulmaca oyunudur. Oyunu oynayarak bu koşulları kabul etmiş olursunuz.",
        "Oyunu kendi keyfiniz için oynayabilirsiniz. Sıralama sunucusuna saldırmayın, onu aşırı yüklemeyin, ona izinsiz girmeye çalışmayın ve onu diğer oyuncuları rahatsız etmek için kullanmayın.",
        "Sıralama adları saldırgan olmamalı, başka birinin kimliğine bürünmemeli ve kişisel veri içermemelidir. Bu kurala uymayan adlar değiştirilebilir veya kaldırılabilir.",
        "Oyun, hiçbir garanti verilmeden olduğu gibi sunulur. Hileyle elde edilen puanlar, sıralamalar ve ilerleme ya da hizmet değiştiğinde bunlar sıfırlanabilir.",
        "Bu koşullar oyunun yeni sürümleriyle değişebilir; burada gösterilen metin geçerlidir.",
    ];

    /// <summary>
    /// Turkish carries the negation in the verb at the end of the sentence. In the list of data not
    /// sent, "gönderilmez" is what denies it all, so items can be added or removed before it, but
    /// dropping that word loses the denial.
    /// </summary>
    private static readonly string[] TrPp =
    [
        "Gizlilik Politikası",
        "Brantoleum ilerlemenizi (puanlar, en iyi küpler, aşamalar, eşyalar ve ayarlar) kendi bilgisayarınızdaki bir dosyada saklar.",
        "Çevrim içi sıralama için oyun, seçtiğiniz sıralama adını, puanlarınızı ve rastgele bir hesap numarasını sıralama sunucusuna gönderir. Sizinle ilgili başka hiçbir şey gönderilmez: e-posta adresi, kişiler veya konum gönderilmez.",
        "Oyun üçüncü taraf reklamı göstermez ve izleme yapmaz; oyunun kendi olay kayıtları bilgisayarınızda kalır.",
        "Verilerinizi silmek için oyunun veri klasörünü silin. Sıralama kaydınızı silmek için oynadığınız sıralama sunucusunu işleten kişiyle iletişime geçin.",
    ];

    /// <summary>
    /// The title is a single word of 19 letters with no space to wrap at, unlike the two- and
    /// three-word titles of most other languages. It is a good case for checking a narrow page
    /// layout.
    /// </summary>
    private static readonly string[] De =
    [
        "Nutzungsbedingungen",
        "Brantoleum ist ein Puzzlespiel, das seine Entwickler kostenlos anbieten. Wenn du es spielst, akzeptierst du diese Bedingungen.",
        "Du darfst das Spiel zu deinem eigenen Vergnügen spielen. Greife den Ranglisten-Server nicht an, überlaste ihn nicht, versuche nicht, in ihn einzudringen, und nutze ihn nicht, um andere Spieler zu belästigen.",
        "Ranglisten-Namen dürfen nicht beleidigend sein, nicht vorgeben, jemand anderes zu sein, und keine persönlichen Daten enthalten. Namen, die gegen diese Regel verstoßen, können geändert oder entfernt werden.",
        "Das Spiel wird so bereitgestellt, wie es ist, ohne jede Gewähr. Punkte, Ränge und Fortschritt können zurückgesetzt werden, wenn sie durch Schummeln erzielt wurden oder wenn sich der Dienst ändert.",
        "Diese Bedingungen können sich mit neuen Versionen des Spiels ändern; es gilt der hier gezeigte Text.",
    ];

    /// <summary>
    /// At 20 letters, this title is one letter longer than that of the German terms. The text keeps
    /// their informal du and the hyphenated "Ranglisten-Server", so both pages name the same thing
    /// alike.
    /// </summary>
    private static readonly string[] DePp =
    [
        "Datenschutzerklärung",
        "Brantoleum speichert deinen Fortschritt (Punkte, beste Würfel, Stufen, Gegenstände und Einstellungen) in einer Datei auf deinem eigenen Computer.",
        "Für die Online-Rangliste sendet das Spiel den von dir gewählten Namen, deine Punkte und eine zufällige Kontonummer an den Ranglisten-Server. Sonst wird nichts über dich gesendet: keine E-Mail-Adresse, keine Kontakte, kein Standort.",
        "Das Spiel zeigt keine Werbung von Dritten und verfolgt dich nicht; seine eigenen Ereignisnotizen bleiben auf deinem Computer.",
        "Um deine Daten zu löschen, lösche den Datenordner des Spiels. Um deinen Eintrag in der Rangliste zu löschen, wende dich an die Person, die den Ranglisten-Server betreibt, auf dem du spielst.",
    ];

    /// <summary>
    /// The field is named after the language tag "id", like its neighbours, and has nothing to do
    /// with an identifier or account number. The exact name "Indonesian" selects it.
    /// </summary>
    private static readonly string[] Id =
    [
        "Ketentuan Layanan",
        "Brantoleum adalah gim teka-teki yang disediakan gratis oleh pengembangnya. Dengan memainkannya, kamu menerima ketentuan ini.",
        "Kamu boleh memainkan gim ini untuk kesenanganmu sendiri. Jangan menyerang, membebani, atau mencoba membobol server peringkat, dan jangan menggunakannya untuk mengganggu pemain lain.",
        "Nama peringkat tidak boleh menyinggung, menyamar sebagai orang lain, atau memuat data pribadi. Nama yang melanggar aturan ini dapat diubah atau dihapus.",
        "Gim ini disediakan apa adanya, tanpa jaminan apa pun. Skor, peringkat, dan kemajuan dapat diatur ulang jika diperoleh dengan curang atau jika layanannya berubah.",
        "Ketentuan ini dapat berubah bersama versi baru gim; teks yang ditampilkan di sini yang berlaku.",
    ];

    /// <summary>
    /// Another language takes two arrays like this pair and one arm in For, placed before the
    /// default arm, since the compiler rejects an arm after it. Until that arm exists, the
    /// language's name still yields English.
    /// </summary>
    private static readonly string[] IdPp =
    [
        "Kebijakan Privasi",
        "Brantoleum menyimpan kemajuanmu (skor, kubus terbaik, tahap, item, dan pengaturan) dalam sebuah berkas di komputermu sendiri.",
        "Untuk peringkat daring, gim mengirim nama peringkat pilihanmu, skormu, dan nomor akun acak ke server peringkat. Tidak ada hal lain tentangmu yang dikirim: tidak ada alamat email, kontak, atau lokasi.",
        "Gim ini tidak menampilkan iklan pihak ketiga dan tidak melakukan pelacakan; catatan peristiwanya sendiri tetap ada di komputermu.",
        "Untuk menghapus datamu, hapus folder data gim. Untuk menghapus entri peringkatmu, hubungi pengelola server peringkat tempat kamu bermain.",
    ];
}
