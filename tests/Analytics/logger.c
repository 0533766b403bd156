/* A library "logger" that writes each call, as C sees it, to the file CALLS. It lacks logger_clearStatus if INCOMPLETE. */
#include <stdio.h>
#include <stdint.h>

typedef const char *text;

#define T(value) ((value) ? (value) : "(null)")
#define SEEN(format, ...) \
  FILE *file = fopen(CALLS, "a"); \
  fprintf(file, "%s " format "\n", __func__ + sizeof "logger_" - 1, ##__VA_ARGS__); \
  fclose(file)

void logger_setDebugLog(int32_t mode, int32_t level) { SEEN("%d,%d", mode, level); }
void logger_setSessionInterval(int32_t v) { SEEN("%d", v); }
void logger_setOnline(int32_t online) { SEEN("%d", online); }
void logger_enableCrashReport(void) { SEEN(""); }
void logger_enableOnlineConfig(void) { SEEN(""); }
void logger_onStart(void) { SEEN(""); }
void logger_onEnd(void) { SEEN(""); }
void logger_onExit(void) { SEEN(""); }
int32_t logger_onSubStart(text stage) { SEEN("%s", T(stage)); return 7; }
void logger_onSubEnd(text stage) { SEEN("%s", T(stage)); }
void logger_onPassFail(int32_t pass) { SEEN("%d", pass); }
void logger_onEvent(text name, text stage) { SEEN("%s,%s", T(name), T(stage)); }
void logger_onBalance(text name, text item, int32_t value, text stage) { SEEN("%s,%s,%d,%s", T(name), T(item), value, T(stage)); }
void logger_onLevelUp(text name, text from, text to, text stage) { SEEN("%s,%s,%s,%s", T(name), T(from), T(to), T(stage)); }
void logger_onBuy(text service, text item, int32_t count, float value, text stage) {
  SEEN("%s,%s,%d,%g,%s", T(service), T(item), count, value, T(stage));
}
void logger_onUse(text item, int32_t count, text stage) { SEEN("%s,%d,%s", T(item), count, T(stage)); }
void logger_onExchange(text item, int32_t count, text stage) { SEEN("%s,%d,%s", T(item), count, T(stage)); }
void logger_onCollect(text item, int32_t count, text stage) { SEEN("%s,%d,%s", T(item), count, T(stage)); }
void logger_onReward(text item, int32_t count, text stage) { SEEN("%s,%d,%s", T(item), count, T(stage)); }
void logger_onShare(text service, text item, text stage) { SEEN("%s,%s,%s", T(service), T(item), T(stage)); }
void logger_onError(text type, text message) { SEEN("%s,%s", T(type), T(message)); }
#ifndef INCOMPLETE
void logger_clearStatus(void) { SEEN(""); }
#endif
void logger_setStatus(text key, int32_t value, int32_t convert) { SEEN("%s,%d,%d", T(key), value, convert); }
void logger_setUser(text level, int32_t age, text gender, text id, text service) {
  SEEN("%s,%d,%s,%s,%s", T(level), age, T(gender), T(id), T(service));
}
