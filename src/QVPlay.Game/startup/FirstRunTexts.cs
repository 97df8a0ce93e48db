/*
 * Holds the first-run wording as parallel tables, one entry per language, and hands it out through
 * small lookup methods. A language index, such as the one IndexFor gives, goes through Row, which
 * turns unknown values into English, and then picks the entry at that position, so the tables must
 * keep the same order and length. StorageNotice builds its text in code instead, because the
 * product title sits at different places from language to language. No method writes to the
 * tables, so calls can come in any order.
 */
namespace QVPlay.Game.Startup;

/// <summary>
/// The first-run panel's own texts in the ten languages: they are built in, because nothing has been fetched from the
/// server when the panel shows. Index = language index; anything else reads as English.
/// </summary>
public static class FirstRunTexts
{
    /// <summary>Each language's name in its own script, in language-index order (the language dropdown's entries).</summary>
    public static readonly string[] LanguageNames =
    {
        "한국어", "English", "简体中文", "繁體中文", "日本語", "Deutsch", "Español", "Tiếng Việt", "Bahasa Indonesia", "Français",
    };

    /// <summary>
    /// The position is the language: entry 0 is Korean, 1 English, and so on to 9, French, as in
    /// LanguageNames. Row lets 0 to 9 through, so a table with fewer than ten entries would throw
    /// IndexOutOfRangeException for its last languages, and an entry inserted in the middle would
    /// shift those after it.
    /// </summary>
    static readonly string[] s_languageTitle =
    {
        "기본 선택 언어", "Select Default Language", "选择默认语言", "選擇默認語言", "基本言語設定", "Bevorzugte Sprache",
        "Seleccionar Idioma", "Chọn ngôn ngữ cơ bản", "Pilih Bahasa Standar", "Sélectionnez la langue par défaut",
    };

    /// <summary>
    /// In a C# literal \n is already a real line break, so ServerWarning returns the entry as it
    /// stands, with no pass through LangageUI.LineBreaks as in LanguageTexts.Get. The French entry
    /// has no break, so the label gets it as one line.
    /// </summary>
    static readonly string[] s_serverWarning =
    {
        "사용할 서버를 선택하세요.\n확인 후에는 서버를 변경할 수 없습니다.",
        "Please select a server to use.\nAfter verification, you can not change the server.",
        "请选择要使用的服务器.\n验证后，您无法更改服务器.",
        "請選擇要使用的服務器.\n驗証(證)後，您無法更改服務器.",
        "サーバーを選択してください.\n一度選択したサーバーは変更できません.",
        "Wählen Sie den Server. \nNach der Bestätigung können Sie den Server nicht wechseln.",
        "Seleccione un servidor.\nUna vez seleccionado no será posible su modificación",
        "Hãy chọn máy chủ có thể sử dụng được. \nSau khi xác nhạn không thể thay đổi máy chủ.",
        "Pilih server yang akan digunakan.\nServer tidak dapat diubah setelah memilih.",
        "Veuillez sélectionner un serveur à utiliser. Après vérification, vous ne pouvez pas changer le serveur.",
    };

    static readonly string[] s_serverTitle =
    {
        "서버 선택", "Select Server", "选择服务器", "選擇服務器", "サーバー選択", "Server auswählen", "Seleccionar un servidor.",
        "Chọn máy chủ", "Pilih Server", "Sélectionnez le serveur",
    };

    /// <summary>
    /// The inner spaces are part of the label. Entry 3 reaches the screen through LanguageOk but
    /// not through ConfirmLabel, which has its own wording for that index, so new wording for it
    /// has to go in both places.
    /// </summary>
    static readonly string[] s_okLabel =
    {
        "확   인", "O    K", "确  认", "確  認", "確  認", "Einverstanden", "Confirmado", "Xác nhận", "O   K", "D'accord",
    };

    static readonly string[] s_waitMessage =
    {
        "언어설정을 읽어오는 중입니다.", "Reading Setting Language.", "阅读配置.", "閱讀配置.", "言語設定を読み込んでいます.",
        "Sprachdaten werden geladen.", "Cargando datos de Idioma.", "Đang đọc ngôn ngữ được chọn.", "Sedang membaca bahasa standar.",
        "Lecture de la langue.",
    };

    /// <summary>
    /// Entries 2 and 3 are equal, yet both must stay: dropping one would move Japanese and the
    /// languages after it down a place.
    /// </summary>
    static readonly string[] s_agree =
    {
        "동의합니다", "I agree", "我同意", "我同意", "同意する", "Ich stimme zu", "Acepto", "Tôi đồng ý", "Saya setuju", "J'accepte",
    };

    // Asked by the back key before the language pack is there.
    static readonly string[] s_quitQuestion =
    {
        "게임을 종료하시겠습니까?", "Do you want to quit the game?", "确定要退出游戏吗？", "確定要結束遊戲嗎？", "ゲームを終了しますか？",
        "Möchtest du das Spiel beenden?", "¿Quieres salir del juego?", "Bạn có muốn thoát trò chơi không?",
        "Apakah Anda ingin keluar dari permainan?", "Veux-tu quitter le jeu ?",
    };

    /// <summary>
    /// Keeps the index inside the tables: 0 to 9 pass unchanged, while -1 or 10 becomes 1, English.
    /// The language lookups below go through it, so a caller may pass an unset index without an
    /// exception. An eleventh language needs the upper bound raised together with a new entry in
    /// each table; until then it reads as English.
    /// </summary>
    static int Row(int language) => language is >= 0 and <= 9 ? language : 1;

    public static string LanguageTitle(int language) => s_languageTitle[Row(language)];

    public static string QuitQuestion(int language) => s_quitQuestion[Row(language)];
    public static string ServerWarning(int language) => s_serverWarning[Row(language)];
    public static string ServerTitle(int language) => s_serverTitle[Row(language)];
    public static string LanguageOk(int language) => s_okLabel[Row(language)];

    /// <summary>The consent toggle's label.</summary>
    public static string Agree(int language) => s_agree[Row(language)];

    /// <summary>The confirm button: the OK label, but traditional Chinese spaces it once.</summary>
    public static string ConfirmLabel(int language) => Row(language) == 3 ? "確 認" : s_okLabel[Row(language)];

    /// <summary>Shown while the language is being read from the server.</summary>
    public static string WaitMessage(int language) => s_waitMessage[Row(language)];

    /// <summary>
    /// The title is not translated. The Korean arm of StorageNotice spells both names out again, so
    /// a changed title has to be changed there too.
    /// </summary>
    public static string Title(bool piano) => piano ? "QVPlay Smart Piano" : "QVPlay Smart Drum";

    /// <summary>The storage notice, with the flavour's title in the grammar each language needs.</summary>
    public static string StorageNotice(int language, bool piano)
    {
        var n = Title(piano);
        // For sentences that end in the title: the Spanish text closes two of them this way, while
        // the Indonesian one goes on after the name and uses only the bare form.
        var nDot = n + ".";
        // Korean picks its object particle by the last sound of the name, 를 after a vowel (Piano)
        // and 을 after a consonant (Drum), so its two endings are written out whole. English has no
        // arm of its own: Row has already turned index 12, say, into 1, and 1 falls to the
        // default.
        return Row(language) switch
        {
            0 => n + " 데이터를 저장 및 읽기 위해 저장공간에 접근이 필요합니다.\n<color=#ff3300>저장공간에 접근을 허용해 주세요.</color>\n만약 접근을 원하지 않을시에는 "
                 + (piano ? "QVPlay Smart Piano를" : "QVPlay Smart Drum을") + " 하실 수 없습니다.",
            2 => n + " 存储和读取数据需要访问存储空间.\n<color=#ff3300>请允许访问存储空间.</color>\n如果您不想访问，则无法使用 " + nDot,
            3 => n + " 存儲和讀取數據需要訪問存儲空間.\n<color=#ff3300>請允許訪問存儲空間.</color>\n如果您不想訪問，則無法使用 " + nDot,
            4 => n + " のデータの読み込み・保存を行うために、ローカルストレージへのアクセスが必要です.\n<color=#ff3300>ローカルストレージへのアクセスを許可してください.</color>\nアクセス許可が無効になっていると、"
                 + n + " はご利.",
            5 => "Um " + n + " daten speichern und lesen zu können, braucht es Zugriff an Ihren Speierplatz. \n<color=#ff3300>Bitte erlauben Sie den Zugriff auf Ihren Speicherplatz.</color>",
            6 => "Se necesita el acceso al espacio para el cargado y guardado de los datos de " + nDot
                 + "\n<color=#ff3300>Autorice el acceso al espacio de datos.</color>\nAl negar el acceso, Usted no puede utilizar " + nDot,
            7 => "Cần kết nối với  bộ nhớ lưu trữ để có thể đọc và  lưu dữ liệu " + nDot + "\n<color=#ff3300>Hãy cho phép kết nối với bộ nhớ.</color>",
            8 => n + " akan memeriksa memori yang tersedia.\n<color=#ff3300>Berikan ijin untuk memeriksa memori tersedia.</color>\nJika ijin tidak diberikan, maka "
                 + n + " tidak dapat dimainkan.",
            9 => n + " L'accès à l'espace de stockage est requis pour stocker et lire des données. Veuillez autoriser l'accès à l'espace de stockage. Si vous ne voulez pas d’accès, vous ne pouvez pas utiliser " + nDot,
            _ => n + " Access to the storage space is required to store and read data.\n<color=#ff3300>Please allow access to the storage space.</color>\nIf you do not want access, you can not use " + nDot,
        };
    }

    /// <summary>
    /// The device language's first choice in the panel; anything not listed starts in English. Desktops report
    /// simplified Chinese by name (zh-CN), so it counts as Chinese too.
    /// </summary>
    public static int IndexFor(QVPlay.Engine.Platform.DeviceLanguage language) => language switch
    {
        QVPlay.Engine.Platform.DeviceLanguage.Korean => 0,
        QVPlay.Engine.Platform.DeviceLanguage.Chinese or QVPlay.Engine.Platform.DeviceLanguage.ChineseSimplified => 2,
        QVPlay.Engine.Platform.DeviceLanguage.ChineseTraditional => 3,
        QVPlay.Engine.Platform.DeviceLanguage.Japanese => 4,
        QVPlay.Engine.Platform.DeviceLanguage.German => 5,
        QVPlay.Engine.Platform.DeviceLanguage.Spanish => 6,
        QVPlay.Engine.Platform.DeviceLanguage.Vietnamese => 7,
        QVPlay.Engine.Platform.DeviceLanguage.Indonesian => 8,
        _ => 1,
    };
}
