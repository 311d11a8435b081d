// pixwatch DISPLAY X Y W H R G B TOLERANCE MIN TIMEOUT_MS [log]: waits until at least MIN pixels of the
// rectangle are within TOLERANCE of (R, G, B); prints the milliseconds waited. With "log": prints each change.
#include <X11/Xlib.h>
#include <X11/Xutil.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>
#include <unistd.h>
static double now(){struct timespec t;clock_gettime(CLOCK_MONOTONIC,&t);return t.tv_sec*1e3+t.tv_nsec/1e6;}
int main(int c,char**v){
  if(c<12){fprintf(stderr,"usage\n");return 2;}
  Display*d=XOpenDisplay(v[1]); if(!d){fprintf(stderr,"no display\n");return 2;}
  int x=atoi(v[2]),y=atoi(v[3]),w=atoi(v[4]),h=atoi(v[5]),R=atoi(v[6]),G=atoi(v[7]),B=atoi(v[8]),tol=atoi(v[9]),min=atoi(v[10]);double to=atof(v[11]);
  int logm=c>12&&!strcmp(v[12],"log");
  Window root=DefaultRootWindow(d);double t0=now();int was=-1;
  while(now()-t0<to){
    XImage*im=XGetImage(d,root,x,y,w,h,AllPlanes,ZPixmap);int n=0;
    if(im){for(int j=0;j<h;j++)for(int i=0;i<w;i++){unsigned long p=XGetPixel(im,i,j);int r=(p>>16)&255,g=(p>>8)&255,b=p&255;
      if(abs(r-R)<=tol&&abs(g-G)<=tol&&abs(b-B)<=tol)n++;}XDestroyImage(im);}
    int on=n>=min;
    if(logm){if(on!=was){printf("%.0f %s %d\n",now()-t0,on?"on":"off",n);fflush(stdout);was=on;}}
    else if(on){printf("%.0f\n",now()-t0);return 0;}
    usleep(4000);
  }
  return logm?0:1;
}
