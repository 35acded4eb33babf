/*
 * Loopback round trips in the same design as the game client: the main thread queues a frame and wakes a send
 * thread through a counting semaphore (mutex and condition variable); a receive thread reads the socket, cuts
 * frames and puts copies in a locked queue; the main thread polls that queue until the echo is there. The peer is
 * an echo server with one blocking thread per connection. Frames are a 32-bit length and that many bytes.
 *
 * usage: roundtrip COUNT FRAME_BYTES   prints "latency us: min ..., p50 ..., ..." like the C# benchmark
 */
#include <arpa/inet.h>
#include <netinet/in.h>
#include <netinet/tcp.h>
#include <pthread.h>
#include <stdint.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/socket.h>
#include <time.h>
#include <unistd.h>

typedef struct node { struct node *next; size_t size; unsigned char data[]; } node;
typedef struct { pthread_mutex_t lock; node *head, *tail; } queue;

static void queue_add(queue *q, node *n)
{
    n->next = NULL;
    pthread_mutex_lock(&q->lock);
    if (q->tail) q->tail->next = n; else q->head = n;
    q->tail = n;
    pthread_mutex_unlock(&q->lock);
}

static node *queue_take_all(queue *q)
{
    pthread_mutex_lock(&q->lock);
    node *all = q->head;
    q->head = q->tail = NULL;
    pthread_mutex_unlock(&q->lock);
    return all;
}

static queue send_queue = { PTHREAD_MUTEX_INITIALIZER, NULL, NULL };
static queue receive_queue = { PTHREAD_MUTEX_INITIALIZER, NULL, NULL };
static pthread_mutex_t units_lock = PTHREAD_MUTEX_INITIALIZER;
static pthread_cond_t units_cond = PTHREAD_COND_INITIALIZER;
static int units;
static int client_fd;

static double now_us(void)
{
    struct timespec t;
    clock_gettime(CLOCK_MONOTONIC, &t);
    return t.tv_sec * 1e6 + t.tv_nsec / 1e3;
}

static int send_all(int fd, const unsigned char *p, size_t n)
{
    while (n > 0) {
        ssize_t k = send(fd, p, n, MSG_NOSIGNAL);
        if (k <= 0) return -1;
        p += k; n -= (size_t)k;
    }
    return 0;
}

static void *echo_session(void *arg)
{
    int fd = (int)(intptr_t)arg;
    unsigned char buf[1 << 16];
    size_t held = 0;
    for (;;) {
        ssize_t k = recv(fd, buf + held, sizeof buf - held, 0);
        if (k <= 0) break;
        held += (size_t)k;
        size_t at = 0;
        while (held - at >= 4) {
            uint32_t len; memcpy(&len, buf + at, 4);
            if (held - at < 4 + len) break;
            if (send_all(fd, buf + at, 4 + len) < 0) { close(fd); return NULL; }
            at += 4 + len;
        }
        memmove(buf, buf + at, held - at);
        held -= at;
    }
    close(fd);
    return NULL;
}

static void *echo_server(void *arg)
{
    int listener = (int)(intptr_t)arg;
    for (;;) {
        int fd = accept(listener, NULL, NULL);
        if (fd < 0) return NULL;
        int one = 1;
        setsockopt(fd, IPPROTO_TCP, TCP_NODELAY, &one, sizeof one);
        pthread_t t;
        pthread_create(&t, NULL, echo_session, (void *)(intptr_t)fd);
        pthread_detach(t);
    }
}

static void *send_thread(void *arg)
{
    (void)arg;
    for (;;) {
        pthread_mutex_lock(&units_lock);
        while (units < 1) pthread_cond_wait(&units_cond, &units_lock);
        units--;
        pthread_mutex_unlock(&units_lock);
        for (node *n = queue_take_all(&send_queue), *next; n; n = next) {
            next = n->next;
            if (send_all(client_fd, n->data, n->size) < 0) return NULL;
            free(n);
        }
    }
}

static void *receive_thread(void *arg)
{
    (void)arg;
    unsigned char buf[1 << 16];
    size_t held = 0;
    for (;;) {
        ssize_t k = recv(client_fd, buf + held, sizeof buf - held, 0);
        if (k <= 0) return NULL;
        held += (size_t)k;
        size_t at = 0;
        while (held - at >= 4) {
            uint32_t len; memcpy(&len, buf + at, 4);
            if (held - at < 4 + len) break;
            node *n = malloc(sizeof(node) + len);
            n->size = len;
            memcpy(n->data, buf + at + 4, len);
            queue_add(&receive_queue, n);
            at += 4 + len;
        }
        memmove(buf, buf + at, held - at);
        held -= at;
    }
}

static int compare(const void *a, const void *b)
{
    double x = *(const double *)a, y = *(const double *)b;
    return x < y ? -1 : x > y;
}

int main(int argc, char **argv)
{
    int count = argc > 1 ? atoi(argv[1]) : 20000;
    int frame_bytes = argc > 2 ? atoi(argv[2]) : 89;
    if (count <= 0 || frame_bytes < 4) { fprintf(stderr, "usage: roundtrip COUNT FRAME_BYTES\n"); return 2; }

    int listener = socket(AF_INET, SOCK_STREAM, 0);
    struct sockaddr_in addr = { .sin_family = AF_INET, .sin_addr.s_addr = htonl(INADDR_LOOPBACK) };
    socklen_t addr_len = sizeof addr;
    if (bind(listener, (struct sockaddr *)&addr, sizeof addr) < 0 || listen(listener, 4) < 0) { perror("listen"); return 1; }
    getsockname(listener, (struct sockaddr *)&addr, &addr_len);
    pthread_t server;
    pthread_create(&server, NULL, echo_server, (void *)(intptr_t)listener);

    client_fd = socket(AF_INET, SOCK_STREAM, 0);
    int one = 1;
    setsockopt(client_fd, IPPROTO_TCP, TCP_NODELAY, &one, sizeof one);
    if (connect(client_fd, (struct sockaddr *)&addr, sizeof addr) < 0) { perror("connect"); return 1; }
    pthread_t sender, receiver;
    pthread_create(&sender, NULL, send_thread, NULL);
    pthread_create(&receiver, NULL, receive_thread, NULL);

    uint32_t len = (uint32_t)(frame_bytes - 4);
    double *samples = malloc(sizeof(double) * (size_t)count);
    int warmup = count / 10;
    double started = 0;
    for (int i = -warmup; i < count; i++) {
        if (i == 0) started = now_us();
        double t0 = now_us();
        node *n = malloc(sizeof(node) + (size_t)frame_bytes);
        n->size = (size_t)frame_bytes;
        memcpy(n->data, &len, 4);
        memset(n->data + 4, i & 0xFF, len);
        queue_add(&send_queue, n);
        pthread_mutex_lock(&units_lock);
        units++;
        pthread_cond_signal(&units_cond);
        pthread_mutex_unlock(&units_lock);
        int arrived = 0;
        while (!arrived) {
            for (node *r = queue_take_all(&receive_queue), *next; r; r = next) {
                next = r->next;
                arrived++;
                free(r);
            }
        }
        if (i >= 0) samples[i] = now_us() - t0;
    }
    double seconds = (now_us() - started) / 1e6;
    qsort(samples, (size_t)count, sizeof(double), compare);
#define AT(q) samples[(int)((q) * count) < count ? (int)((q) * count) : count - 1]
    printf("%d round trips of %d-byte frames: %.0f per second\n", count, frame_bytes, count / seconds);
    printf("latency us: min %.1f, p50 %.1f, p90 %.1f, p99 %.1f, p99.9 %.1f, max %.1f\n",
           samples[0], AT(0.5), AT(0.9), AT(0.99), AT(0.999), samples[count - 1]);
    return 0;
}
