// The small precomputed record both benchmark servers answer with (same text as the C# load generator's).
export const ANSWER =
  '{"code":0,"message":"ok","description":null,"data":{"sportId":1,"regionId":12,"competitionId":345,"matchId":6789,"odds":[1.85,3.4,4.2]}}';
