-- Amounts as players read them: abbreviated with suffixes (1.23K, 45.6M, 7.89aa) or in full with
-- thousands separators. Both work on the digit text of a big integer, so nothing is rounded away
-- before it is shown.
local numbers = {}

local SUFFIXES = { "K", "M", "B", "T" }
do
    local letters = "abcdefghijklmnopqrstuvwxyz"
    for i = 1, #letters do
        for j = 1, #letters do SUFFIXES[#SUFFIXES + 1] = letters:sub(i, i) .. letters:sub(j, j) end
    end
end

local function split_sign(value)
    local text = tostring(value)
    if text:sub(1, 1) == "-" then return "-", text:sub(2) end
    return "", text
end

-- 999 stays 999, 1234 is 1.23K, 10^15 is 1aa: the digits after the first group are cut, never rounded up.
function numbers.short(value)
    local sign, digits = split_sign(value)
    local groups = (#digits - 1) // 3
    if groups == 0 then return sign .. digits end
    if groups > #SUFFIXES then groups = #SUFFIXES end
    local head_length = #digits - groups * 3
    local head, tail = digits:sub(1, head_length), digits:sub(head_length + 1, head_length + math.max(0, 3 - head_length))
    tail = tail:gsub("0+$", "")
    return sign .. head .. (tail ~= "" and ("." .. tail) or "") .. SUFFIXES[groups]
end

function numbers.full(value)
    local sign, digits = split_sign(value)
    local first = (#digits - 1) % 3 + 1
    local parts = { digits:sub(1, first) }
    for i = first + 1, #digits, 3 do parts[#parts + 1] = digits:sub(i, i + 2) end
    return sign .. table.concat(parts, ",")
end

-- m:ss for a count of seconds.
function numbers.clock(seconds)
    seconds = math.max(0, math.floor(seconds))
    return string.format("%d:%02d", seconds // 60, seconds % 60)
end

return numbers
