-- Every text of the game, keyed by number, in English, Simplified Chinese, Arabic and Spanish.
-- Arabic is written in logical order and shaped for display by the host's right-to-left package.
-- The host's language components ask for texts through GetLanguage_CsharpCall(key).
local lang = {}

lang.LANGUAGES = { "en", "zh", "ar", "es" }
lang.NAMES = { en = "English", zh = "简体中文", ar = "العربية", es = "Español" }

local T = {
    [1] = { en = "Brass Canyon", zh = "黄铜峡谷", ar = "وادي النحاس", es = "Cañón de Latón" },
    [2] = { en = "Build", zh = "建造", ar = "بناء", es = "Construir" },
    [4] = { en = "Collect", zh = "收取", ar = "اجمع", es = "Recoger" },
    [5] = { en = "Place", zh = "放置", ar = "ضع", es = "Colocar" },
    [6] = { en = "Cancel", zh = "取消", ar = "إلغاء", es = "Cancelar" },
    [7] = { en = "Upgrade", zh = "升级", ar = "ترقية", es = "Mejorar" },
    [8] = { en = "Level %d", zh = "等级 %d", ar = "المستوى %d", es = "Nivel %d" },
    [9] = { en = "Income: %s/s", zh = "收入：%s/秒", ar = "الدخل: %s/ث", es = "Ingresos: %s/s" },
    [10] = { en = "Upgrade: %s", zh = "升级费用：%s", ar = "الترقية: %s", es = "Mejora: %s" },
    [11] = { en = "Close", zh = "关闭", ar = "إغلاق", es = "Cerrar" },
    [12] = { en = "Not enough coins", zh = "金币不足", ar = "لا تكفي العملات", es = "Faltan monedas" },
    [13] = { en = "This spot is taken", zh = "这里已被占用", ar = "هذا المكان مشغول", es = "Este sitio está ocupado" },
    [14] = { en = "Settings", zh = "设置", ar = "الإعدادات", es = "Ajustes" },
    [15] = { en = "Language", zh = "语言", ar = "اللغة", es = "Idioma" },
    [16] = { en = "Daily wheel", zh = "每日转盘", ar = "العجلة اليومية", es = "Ruleta diaria" },
    [17] = { en = "Spin", zh = "转动", ar = "أدر", es = "Girar" },
    [18] = { en = "Come back tomorrow", zh = "明天再来", ar = "عد غدا", es = "Vuelve mañana" },
    [19] = { en = "x2 income 5 min", zh = "5分钟双倍收入", ar = "دخل مضاعف 5 د", es = "x2 ingresos 5 min" },
    [20] = { en = "x2 for %s", zh = "双倍 %s", ar = "مضاعف %s", es = "x2 durante %s" },
    [21] = { en = "No advert right now", zh = "暂时没有广告", ar = "لا يوجد إعلان الآن", es = "No hay anuncio ahora" },
    [22] = { en = "Leaderboard", zh = "排行榜", ar = "المتصدرون", es = "Clasificación" },
    [23] = { en = "Town value", zh = "城镇价值", ar = "قيمة المدينة", es = "Valor del pueblo" },
    [24] = { en = "Welcome back!", zh = "欢迎回来！", ar = "مرحبا بعودتك!", es = "¡Bienvenido de nuevo!" },
    [25] = { en = "While you were away (%s) your town earned", zh = "你离开的 %s 里，城镇赚了", ar = "أثناء غيابك (%s) ربحت مدينتك", es = "Mientras no estabas (%s) tu pueblo ganó" },
    [26] = { en = "More games", zh = "更多游戏", ar = "ألعاب أخرى", es = "Más juegos" },
    [27] = { en = "Tap Build to open the build menu", zh = "点击“建造”打开建造菜单", ar = "اضغط بناء لفتح القائمة", es = "Toca Construir para abrir el menú" },
    [28] = { en = "Choose a cottage", zh = "选择一间小屋", ar = "اختر كوخا", es = "Elige una casita" },
    [29] = { en = "Tap Place to build it here", zh = "点击“放置”在这里建造", ar = "اضغط ضع للبناء هنا", es = "Toca Colocar para construir aquí" },
    [30] = { en = "Your treasury is full! Come back and spend it.", zh = "你的金库满了！快回来花掉吧。", ar = "خزينتك ممتلئة! عد وأنفقها.", es = "¡Tu tesoro está lleno! Vuelve a gastarlo." },
    [31] = { en = "The save was damaged and kept aside; a new town begins.", zh = "存档已损坏并已另存，新城镇开始。", ar = "الحفظ تالف وحفظ جانبا؛ تبدأ مدينة جديدة.", es = "La partida estaba dañada y se apartó; empieza un pueblo nuevo." },
    [32] = { en = "Online", zh = "在线", ar = "متصل", es = "En línea" },
    [33] = { en = "Offline", zh = "离线", ar = "غير متصل", es = "Sin conexión" },
    [34] = { en = "You won %s coins!", zh = "你赢得了 %s 金币！", ar = "ربحت %s عملة!", es = "¡Ganaste %s monedas!" },
    [35] = { en = "Double income for %s!", zh = "双倍收入 %s！", ar = "دخل مضاعف لمدة %s!", es = "¡Ingresos dobles durante %s!" },
    [36] = { en = "OK", zh = "好的", ar = "حسنا", es = "Vale" },
    [37] = { en = "Cost: %s", zh = "费用：%s", ar = "التكلفة: %s", es = "Coste: %s" },
    [38] = { en = "+%s/s", zh = "+%s/秒", ar = "+%s/ث", es = "+%s/s" },
    [39] = { en = "Max level", zh = "已满级", ar = "أقصى مستوى", es = "Nivel máximo" },
    [40] = { en = "Server: %s", zh = "服务器：%s", ar = "الخادم: %s", es = "Servidor: %s" },
    [41] = { en = "Today's event: %s", zh = "今日活动：%s", ar = "حدث اليوم: %s", es = "Evento de hoy: %s" },
    [42] = { en = "You", zh = "你", ar = "أنت", es = "Tú" },
    [43] = { en = "Watch", zh = "观看", ar = "شاهد", es = "Ver" },
    [44] = { en = "Your rank: %d", zh = "你的排名：%d", ar = "ترتيبك: %d", es = "Tu puesto: %d" },
    [45] = { en = "Town name", zh = "城镇名称", ar = "اسم المدينة", es = "Nombre del pueblo" },
    [46] = { en = "New name", zh = "换个名字", ar = "اسم جديد", es = "Otro nombre" },
    [47] = { en = "Opens at a town value of %s", zh = "城镇价值达到 %s 时解锁", ar = "يفتح عند قيمة مدينة %s", es = "Se abre con un valor de %s" },
    [48] = { en = "Goal: town value %s for %s", zh = "目标：城镇价值 %s，解锁%s", ar = "الهدف: قيمة %s لفتح %s", es = "Meta: valor %s para %s" },
    [49] = { en = "Every building is open to you", zh = "所有建筑都已解锁", ar = "كل المباني متاحة لك", es = "Todos los edificios abiertos" },
    [50] = { en = "Milestone! New: %s", zh = "里程碑！新建筑：%s", ar = "إنجاز! جديد: %s", es = "¡Hito! Nuevo: %s" },
    [51] = { en = "Locked", zh = "未解锁", ar = "مقفل", es = "Bloqueado" },
    [101] = { en = "Cottage", zh = "小屋", ar = "كوخ", es = "Casita" },
    [102] = { en = "Farm", zh = "农场", ar = "مزرعة", es = "Granja" },
    [103] = { en = "Bakery", zh = "面包房", ar = "مخبز", es = "Panadería" },
    [104] = { en = "Workshop", zh = "工坊", ar = "ورشة", es = "Taller" },
    [105] = { en = "Market", zh = "集市", ar = "سوق", es = "Mercado" },
    [106] = { en = "Windmill", zh = "风车", ar = "طاحونة", es = "Molino" },
    [107] = { en = "Inn", zh = "客栈", ar = "نزل", es = "Posada" },
    [108] = { en = "Bank", zh = "银行", ar = "مصرف", es = "Banco" },
    [109] = { en = "Clock tower", zh = "钟楼", ar = "برج الساعة", es = "Torre del reloj" },
    [110] = { en = "Castle", zh = "城堡", ar = "قلعة", es = "Castillo" },
}
lang.TEXTS = T

lang.current = "en"

local shape = function(text) return text end
do
    local ok, fixer = pcall(function() return CS.ArabicFixer end)
    if ok and fixer then shape = function(text) return fixer.Fix(text) end end
end

-- Arabic text in logical order, joined and ordered for display.
function lang.shape(text) return shape(text) end

local RIGHT_TO_LEFT = { ar = true }

function lang.set(code)
    if lang.NAMES[code] then lang.current = code end
end

function lang.right_to_left() return RIGHT_TO_LEFT[lang.current] == true end

-- The text of a key in the current language (English where a language lacks it), formatted with
-- the arguments after the key and shaped for display.
function lang.text(key, ...)
    local entry = T[key]
    if not entry then return "#" .. tostring(key) end
    local text = entry[lang.current] or entry.en
    if select("#", ...) > 0 then text = string.format(text, ...) end
    if lang.current == "ar" then text = shape(text) end
    return text
end

-- The language of the device when the game knows it, else English.
function lang.device_language()
    local ok, locale = pcall(CS.UtilsWaper.getLocaleInfo)
    locale = ok and type(locale) == "string" and locale:lower() or ""
    for _, code in ipairs(lang.LANGUAGES) do
        if locale:sub(1, 2) == code then return code end
    end
    return "en"
end

function GetLanguage_CsharpCall(key)
    return lang.text(math.tointeger(key) or 0)
end

function GetLanguageName_CsharpCall()
    return lang.current
end

-- A live reload keeps the language; the game shows the new texts from its next frame.
function lang.on_reload(old)
    lang.current = old.current
    lang.reloaded = true
end

return lang
