
ô

town.prototown"e
LoginRequest
account (	Raccount
token (	Rtoken%
client_version (RclientVersion"Å
LoginResponse
result (Rresult
	player_id (RplayerId
nickname (	Rnickname
server_time (R
serverTime"`
Building
id (Rid
kind (	Rkind
level (Rlevel
x (Rx
y (Ry"À
	TownState
	player_id (RplayerId
gold (	Rgold
level (Rlevel,
	buildings (2.town.BuildingR	buildings
server_time (R
serverTime
name (	Rname
value (	Rvalue"d
LeaderboardEntry
rank (Rrank
name (	Rname
value (	Rvalue
mine (Rmine"X
Leaderboard0
entries (2.town.LeaderboardEntryRentries
my_rank (RmyRank""
ServerNotice
text (	Rtextbproto3